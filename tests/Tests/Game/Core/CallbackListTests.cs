using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Core;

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
        if (list != null) foreach (var a in list.Entries) a();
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
        foreach (var e in list!.Entries) e();
        Assert.Equal(new[] { "a2" }, output);
    }
}
