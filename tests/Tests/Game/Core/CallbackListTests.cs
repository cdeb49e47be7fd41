using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Core;

[Collection(AllocationCollection.Name)]
public class CallbackListTests
{
    sealed class Target
    {
        public readonly List<string> Out;
        public readonly string Id;
        public Target(List<string> output, string id) { Out = output; Id = id; }
        public void Run() => Out.Add(Id);
    }

    // Each case: operations on targets a, b, c ("+a" appends, "-a" removes), then the calls of one pass.
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +a", "a a")]
    [InlineData("+a +a -a", "a")]
    [InlineData("+a +b +a -a", "a b")]        // the LAST equal entry goes
    [InlineData("+a +b -c", "a b")]           // absent: unchanged
    [InlineData("-a", "")]                    // absent list stays absent
    [InlineData("+a -a", "")]
    [InlineData("+a +b +c -b +b", "a c b")]
    public void Appends_and_removals_keep_delegate_list_semantics(string ops, string expected)
    {
        var output = new List<string>();
        var targets = new Dictionary<char, Target> { ['a'] = new(output, "a"), ['b'] = new(output, "b"), ['c'] = new(output, "c") };
        CallbackList<Action>? list = null;
        foreach (var op in ops.Split(' '))
        {
            // A fresh delegate each time: equality is by target and operation, not by instance.
            Action entry = targets[op[1]].Run;
            list = op[0] == '+' ? list + entry : list - entry;
        }
        if (list != null) foreach (var a in list) a();
        Assert.Equal(expected, string.Join(' ', output));
        if (expected.Length == 0) Assert.Null(list);
    }

    [Fact]
    public void A_change_builds_a_new_list_and_leaves_the_old_one_as_it_was()
    {
        var output = new List<string>();
        var a = new Target(output, "a");
        var b = new Target(output, "b");
        var one = (CallbackList<Action>?)null + a.Run;
        var two = one + b.Run;
        var back = two - a.Run;

        Assert.Equal(1, one!.Count);
        Assert.Equal(2, two!.Count);
        Assert.Equal(1, back!.Count);
        Assert.Same(two, two - new Target(output, "x").Run);
    }

    [Fact]
    public void Two_targets_with_the_same_operation_are_different_entries()
    {
        var output = new List<string>();
        var a1 = new Target(output, "a1");
        var a2 = new Target(output, "a2");
        var list = (CallbackList<Action>?)null + a1.Run + a2.Run - a1.Run;
        foreach (var e in list!) e();
        Assert.Equal(new[] { "a2" }, output);
    }

    // Thousands of changes across many chunks against a plain list of the same entries; every tenth list is
    // kept and checked again at the end, so no later change may reach into an older list.
    [Fact]
    public void Random_changes_on_a_long_list_match_a_plain_model_and_leave_older_lists_intact()
    {
        var rng = new Random(7);
        var output = new List<string>();
        var targets = Enumerable.Range(0, 60).Select(i => new Target(output, i.ToString())).ToArray();
        CallbackList<Action>? list = null;
        var model = new List<Target>();
        var kept = new List<(CallbackList<Action>? list, string[] expected)>();
        for (int step = 0; step < 6000; step++)
        {
            var t = targets[rng.Next(targets.Length)];
            // Grow to about a thousand entries, then churn around that size.
            if (rng.Next(1000) < (model.Count < 1000 ? 700 : 500)) { list += t.Run; model.Add(t); }
            else { list -= t.Run; int at = model.LastIndexOf(t); if (at >= 0) model.RemoveAt(at); }
            if (step % 10 == 0) kept.Add((list, model.Select(m => m.Id).ToArray()));
        }
        kept.Add((list, model.Select(m => m.Id).ToArray()));
        foreach (var (l, expected) in kept)
        {
            output.Clear();
            if (l != null) foreach (var a in l) a();
            Assert.Equal(expected, output);
            Assert.Equal(expected.Length, l?.Count ?? 0);
            Assert.Equal(expected.Length == 0, l == null);
        }
    }

    [Fact]
    public void No_single_change_of_a_ten_thousand_entry_list_reaches_the_large_object_heap()
    {
        var output = new List<string>();
        var targets = Enumerable.Range(0, 10_000).Select(i => new Target(output, "")).ToArray();
        CallbackList<Action>? list = null;
        long worst = 0;
        foreach (var t in targets) list = Measure(list, l => l + t.Run, ref worst);
        // The oldest entry each time, then back at the end: the search and the copy must not grow with the list.
        for (int i = 0; i < 2_000; i++)
        {
            var t = targets[i % targets.Length];
            list = Measure(list, l => l - t.Run, ref worst);
            list = Measure(list, l => l + t.Run, ref worst);
        }
        Assert.Equal(10_000, list!.Count);
        Assert.InRange(worst, 0, 16_000);
    }

    static CallbackList<Action>? Measure(CallbackList<Action>? list, Func<CallbackList<Action>?, CallbackList<Action>?> change, ref long worst)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var next = change(list);
        worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        return next;
    }
}
