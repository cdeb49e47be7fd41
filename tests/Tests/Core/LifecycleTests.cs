/*
 * Checks when the engine runs a script's steps as its object is created, activated, deactivated,
 * copied and destroyed. The tests build objects in a world of their own, advance it by hand with
 * Step, and compare the texts that Recorder scripts add to Recorder.Events, or read state from
 * small scripts declared beside the test. Creating and enabling happen inside the call that causes
 * them, whereas start, update and destroy steps need a Step, so where a Step stands between two
 * calls matters.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Frames of 0.016 s against a fixed step of 0.02 s: the first owes no physics step, the second
    /// reaches 0.032 and runs one, ahead of its update. SetActive(false) disables at once, so the
    /// third frame adds nothing but the destroy at its end.
    /// </summary>
    [Fact]
    public void Steps_run_in_order_and_first_frame_steps_wait_for_the_next_frame()
    {
        var o = new SceneObject("a", _world);
        Recorder.On(o, "a");
        Assert.Equal(new[] { "a.create", "a.enable" }, Recorder.Events);

        _world.Step(0.016f);
        _world.Step(0.016f);
        o.SetActive(false);
        GameScript.Destroy(o);
        _world.Step(0.016f);

        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late", "a.fixed 0.02", "a.update", "a.late", "a.disable", "a.destroy" }, Recorder.Events);
    }

    [Fact]
    public void A_script_on_an_inactive_object_is_created_only_when_the_object_is_activated()
    {
        var parent = new SceneObject("p", _world);
        parent.SetActive(false);
        var child = new SceneObject("c", _world);
        child.Transform.SetParent(parent.Transform);
        // The child is active itself; its inactive parent alone holds back the creation step.
        Recorder.On(child, "c");
        Assert.Empty(Recorder.Events);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enable" }, Recorder.Events);
    }

    [Fact]
    public void Deactivating_in_the_creation_step_skips_enabling_and_the_children()
    {
        var root = new SceneObject("root", _world);
        root.SetActive(false);
        var kid = new SceneObject("kid", _world);
        kid.Transform.SetParent(root.Transform);
        Recorder.On(kid, "kid");
        root.AddComponent(new SelfDeactivating());

        // OnCreate switches root off again during this call, before its OnEnable and before the
        // walk reaches kid. The empty event list therefore covers both "self.enable" and
        // "kid.create".
        root.SetActive(true);

        Assert.False(root.ActiveInHierarchy);
        Assert.Empty(Recorder.Events);
    }

    sealed class SelfDeactivating : GameScript
    {
        protected internal override void OnCreate() => SceneObject.SetActive(false);
        protected internal override void OnEnable() => Recorder.Events.Add("self.enable");
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var o = new SceneObject("victim", _world);
        bool aliveAfterCall = false;
        var killer = new SceneObject("killer", _world);
        Recorder.On(killer, "k").OnUpdateAction = r =>
        {
            GameScript.Destroy(o);
            // Read inside the update, after the Destroy call: the object must still be alive and
            // findable here, and gone once Step returns.
            aliveAfterCall = o.IsAlive && _world.FindByName("victim") != null;
            r.OnUpdateAction = null;
        };
        _world.Step(0.016f);
        Assert.True(aliveAfterCall);
        Assert.False(o.IsAlive);
        Assert.Null(_world.FindByName("victim"));
    }

    [Fact]
    public void An_error_in_one_step_is_logged_and_the_next_frame_runs()
    {
        Log.ClearCapture();
        var o = new SceneObject("x", _world);
        int calls = 0;
        // Counts before throwing, so three calls in three frames show that a failing script stays
        // enabled; y's three updates show the error does not stop other scripts.
        Recorder.On(o, "x").OnUpdateAction = _ => { calls++; throw new InvalidOperationException("boom"); };
        var other = new SceneObject("y", _world);
        Recorder.On(other, "y");
        _world.Step(0.016f);
        _world.Step(0.016f);
        _world.Step(0.016f);
        Assert.Equal(3, calls);
        Assert.Equal(3, Recorder.Events.Count(e => e == "y.update"));
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Scripts_enabled_during_a_pass_first_update_in_the_next_frame()
    {
        var late = new SceneObject("late", _world);
        late.SetActive(false);
        var lateRec = Recorder.On(late, "late");
        var first = new SceneObject("first", _world);
        // Activating creates and enables late within this pass, but its update waits for the next
        // frame.
        Recorder.On(first, "first").OnUpdateAction = _ => late.SetActive(true);
        _world.Step(0.016f);
        Assert.DoesNotContain("late.update", Recorder.Events);
        _world.Step(0.016f);
        Assert.Contains("late.update", Recorder.Events);
        Assert.True(lateRec.IsActiveAndEnabled);
    }

    // With 128 scripts in the list it is full, so re-enabling a started script makes it grow mid-pass.
    [Theory]
    [InlineData(100)]
    [InlineData(128)]
    public void A_script_disabled_during_the_pass_gets_no_update_even_when_the_list_grows(int count)
    {
        var sleeper = Recorder.On(new SceneObject("sleeper", _world), "sleeper");
        var scripts = new Recorder[count];
        for (int i = 0; i < count - 1; i++) scripts[i] = Recorder.On(new SceneObject("s" + i, _world), "s" + i);
        _world.Step(0.016f);
        sleeper.Enabled = false;
        _world.Step(0.016f);
        // Takes the place sleeper left, bringing the enabled scripts back to count; waking sleeper
        // later then adds one more, the 129th in the larger case.
        scripts[count - 1] = Recorder.On(new SceneObject("last", _world), "last");
        _world.Step(0.016f);

        var last = scripts[count - 1];
        scripts[0].OnUpdateAction = r =>
        {
            r.OnUpdateAction = null;
            // Adds to the list and disables its last script while the pass is running. The pass
            // must neither update last nor reach sleeper, which leaves s0 and its siblings: 99
            // updates for 100, 127 for 128.
            sleeper.Enabled = true;
            last.Enabled = false;
        };
        Recorder.Events.Clear();
        _world.Step(0.016f);

        Assert.DoesNotContain("last.update", Recorder.Events);
        Assert.Equal(count - 1, Recorder.Events.Count(e => e.EndsWith(".update")));
    }

    [Fact]
    public void Physics_steps_follow_the_fixed_step_several_or_none_per_frame()
    {
        var o = new SceneObject("f", _world);
        var counter = o.AddComponent<FixedCounter>();
        _world.Step(0.01f); // 0.01 accumulated: none
        Assert.Equal(0, counter.Steps);
        _world.Step(0.05f); // 0.06: three steps of 0.02
        Assert.Equal(3, counter.Steps);
        // Scaled time stands still at zero, so the next 0.05 s owes no physics steps and the count
        // stays at 3.
        _world.Time.timeScale = 0;
        _world.Step(0.05f);
        Assert.Equal(3, counter.Steps);
    }

    sealed class FixedCounter : GameScript
    {
        public int Steps;
        protected internal override void OnFixedUpdate() => Steps++;
    }

    [Fact]
    public void Copies_redirect_references_inside_the_copied_tree()
    {
        var root = new SceneObject("root", _world);
        var child = new SceneObject("child", _world);
        child.Transform.SetParent(root.Transform);
        var outside = new SceneObject("outside", _world);
        // One reference into the tree, one out of it and one within an array: the copy must point
        // the first and third at its own child and keep the second.
        var holder = new Holder { Inside = child, Outside = outside, Many = new[] { child } };
        root.AddComponent(holder);

        var copy = _world.Instantiate(root);
        var h2 = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, h2);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, h2.Inside);
        Assert.Same(outside, h2.Outside);
        Assert.Same(h2.Inside, h2.Many![0]);
        // No Step has run since Instantiate, so the copy is enabled by that call itself.
        Assert.True(h2.IsActiveAndEnabled);
    }

    sealed class Holder : GameScript
    {
        public SceneObject? Inside, Outside;
        public SceneObject[]? Many;
    }
}
