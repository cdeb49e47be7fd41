/*
 * Checks how event hooks call the operations wired to them. HookBinder.Bind turns a script, an
 * operation name and either a fixed argument or the hook's own value into a call; AddWired puts it
 * on a hook and Invoke runs it. The tests then read what the target scripts recorded: Target keeps
 * a text per call, while Counter just stores values, so its own bookkeeping adds nothing to the
 * allocation count.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

[Collection(AllocationCollection.Name)]
public class EventHookTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    public sealed class Target : GameScript
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Add(float x) => Calls.Add("add " + x);
        public void Named(string s) => Calls.Add("named " + s);
    }

    [Fact]
    public void Wired_calls_run_first_in_order_and_survive_removing_code_listeners()
    {
        var t = new SceneObject("t", _world).AddComponent<Target>();
        var hook = new EventHook();
        hook.AddWired(HookBinder.Bind(t, "Ping", null, false));
        hook.AddWired(HookBinder.Bind(t, "Add", 1.5f, false));
        hook.AddListener(() => t.Calls.Add("code"));

        hook.Invoke();
        // Drops the code listener but not the wired calls, so the second Invoke adds "ping" and
        // "add 1.5" without "code": five entries in all.
        hook.RemoveAllListeners();
        hook.Invoke();

        Assert.Equal(new[] { "ping", "add 1.5", "code", "ping", "add 1.5" }, t.Calls);
    }

    [Fact]
    public void Calls_to_destroyed_targets_are_skipped_and_an_absent_hook_is_harmless()
    {
        var o = new SceneObject("t", _world);
        var t = o.AddComponent<Target>();
        var hook = new EventHook();
        hook.AddWired(HookBinder.Bind(t, "Ping", null, false));
        GameScript.Destroy(o);
        // Destroy waits for the end of a frame, so a step must pass before the target is gone and
        // Invoke has a call to skip.
        _world.Step(0.016f);
        hook.Invoke();
        Assert.Empty(t.Calls);

        EventHook? absent = null;
        absent?.Invoke();
    }

    [Fact]
    public void Typed_hooks_pass_their_value_to_dynamic_calls()
    {
        var t = new SceneObject("t", _world).AddComponent<Target>();
        var hook = new EventHook<string>();
        // With true the call takes the hook's value, so no argument is given and the value's type
        // is named instead; with false, as below, "fixed" is passed whatever Invoke receives.
        hook.AddWired(HookBinder.Bind(t, "Named", null, true, typeof(string)));
        hook.AddWired(HookBinder.Bind(t, "Named", "fixed", false));
        hook.Invoke("typed");
        Assert.Equal(new[] { "named typed", "named fixed" }, t.Calls);
    }

    /// <summary>
    /// Both cases fail at binding, before any Invoke: Target has no "Nope", and "text" cannot fill
    /// the float that Add takes.
    /// </summary>
    [Theory]
    [InlineData("Nope", null)]
    [InlineData("Add", "text")]
    public void Binding_an_unknown_operation_or_wrong_argument_fails_with_a_clear_message(string op, object? arg)
    {
        var t = new SceneObject("t", _world).AddComponent<Target>();
        var e = Assert.Throws<MissingMethodException>(() => HookBinder.Bind(t, op, arg, false));
        Assert.Contains(op, e.Message);
    }

    public sealed class Counter : GameScript
    {
        public float Sum;
        public int Hits;
        public Counter? Last;
        public void Add(float x) => Sum += x;
        public void Hit() => Hits++;
        public void Take(Counter c) => Last = c;
        public float Level { get; set; }
        public bool Open;
        public float Weight;
        public void Fail(int code) => throw new InvalidOperationException("broken wiring " + code);
    }

    [Fact]
    public void Wired_calls_with_fixed_and_hook_values_allocate_nothing_when_invoked()
    {
        var o = new SceneObject("c", _world);
        var c = o.AddComponent<Counter>();
        var plain = new EventHook();
        plain.AddWired(HookBinder.Bind(c, "Hit", null, false));
        plain.AddWired(HookBinder.Bind(c, "Add", 0.5f, false));
        plain.AddWired(HookBinder.Bind(c, "Add", 2, false));           // int argument into a float parameter
        plain.AddWired(HookBinder.Bind(c, "Take", o, false));          // the object's script, found at the call
        plain.AddWired(HookBinder.Bind(c, "Level", 3f, false));        // a property set by the call
        plain.AddWired(HookBinder.Bind(c, "Open", true, false));       // a value-type field set by the call
        var valued = new EventHook<int>();
        valued.AddWired(HookBinder.Bind(c, "Add", null, true, typeof(int)));
        var floats = new EventHook<float>();
        floats.AddWired(HookBinder.Bind(c, "Level", null, true, typeof(float)));
        floats.AddWired(HookBinder.Bind(c, "Weight", null, true, typeof(float)));

        void Round() { plain.Invoke(); valued.Invoke(4); floats.Invoke(7f); }
        // One round before measuring keeps first-call costs out of the count and makes 101 rounds
        // in all.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(101, c.Hits);
        // A round adds 0.5 + 2 + 4 = 6.5, giving 656.5; a float holds these multiples of 0.5
        // exactly, so no tolerance is needed.
        Assert.Equal(101 * 6.5f, c.Sum);
        Assert.Same(c, c.Last);
        // In a round plain sets 3 and floats then sets 7, so the later write stays.
        Assert.Equal(7f, c.Level);
        Assert.True(c.Open);
        Assert.Equal(7f, c.Weight);
        valued.Invoke();                                               // no value: the call gets the default
        Assert.Equal(101 * 6.5f, c.Sum);
    }

    [Fact]
    public void A_failing_target_is_logged_with_its_own_error_the_hook_and_the_call()
    {
        Log.ClearCapture();
        var c = new SceneObject("Desk", _world).AddComponent<Counter>();
        var owner = new SceneObject("Go", _world).AddComponent<Target>();
        var hook = new EventHook { Owner = owner, FieldName = "OnClick" };
        // Wired ahead of Hit, so that a Hits count of zero proves the error stopped the calls
        // after it. Invoke itself returns normally and leaves one log line.
        hook.AddWired(HookBinder.Bind(c, "Fail", 7, false));
        hook.AddWired(HookBinder.Bind(c, "Hit", null, false));
        hook.Invoke();

        var line = Assert.Single(Log.Messages());
        Assert.StartsWith("hook Go#Target.OnClick: call Desk#Counter.Fail(7): InvalidOperationException: broken wiring 7", line);
        // The phrase comes from the exception that reflection wraps around a thrown error; the log
        // must show the inner one.
        Assert.DoesNotContain("target of an invocation", line);
        Assert.Equal(0, c.Hits); // the failure ends this invocation
    }
}
