/*
 * Checks how routines started on a script advance as a world is stepped by hand. Each test puts a
 * script on an object in a fresh world, starts iterators that write to a local list or counter,
 * steps with chosen deltas and compares what was written. An iterator runs up to its first yield
 * inside the starting call, so its begin entry exists before any step.
 */
using System.Collections;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    sealed class Host : GameScript { }

    static IEnumerator WaitThen(float s, List<string> log, string tag)
    {
        log.Add(tag + ".begin");
        yield return new WaitSeconds(s);
        log.Add(tag + ".end");
    }

    [Fact]
    public void Scaled_waits_hold_while_time_is_frozen_and_frame_waits_do_not()
    {
        var host = new SceneObject("h", _world).AddComponent<Host>();
        var log = new List<string>();
        int frames = 0;
        host.StartRoutine(WaitThen(0.5f, log, "w"));
        host.StartRoutine(CountFrames(() => frames++));
        Assert.Equal(new[] { "w.begin" }, log);

        // A hundred steps of 0.1 would cover the 0.5 s wait twenty times over, yet at scale zero
        // no scaled time builds up. A null yield counts steps, not seconds, so that routine still
        // resumes 100 times.
        _world.Time.timeScale = 0;
        for (int i = 0; i < 100; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "w.begin" }, log);
        Assert.Equal(100, frames);

        _world.Time.timeScale = 1;
        // Four steps give 0.4 s of the 0.5 s wait; the fifth completes it. Nothing was credited
        // while frozen.
        for (int i = 0; i < 4; i++) _world.Step(0.1f);
        Assert.DoesNotContain("w.end", log);
        _world.Step(0.1f);
        Assert.Contains("w.end", log);
    }

    static IEnumerator CountFrames(Action tick)
    {
        while (true) { yield return null; tick(); }
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_and_stop_all_ends_them_too()
    {
        var o = new SceneObject("h", _world);
        var host = o.AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(WaitThen(0.1f, log, "a"));
        o.SetActive(false);
        o.SetActive(true);
        // Ten steps make 0.5 s, five times the wait, so a routine that resumed on reactivation
        // would have logged its end.
        for (int i = 0; i < 10; i++) _world.Step(0.05f);
        Assert.Equal(new[] { "a.begin" }, log);

        host.StartRoutine(WaitThen(0.1f, log, "b"));
        host.StopAllRoutines();
        for (int i = 0; i < 10; i++) _world.Step(0.05f);
        Assert.DoesNotContain("b.end", log);
    }

    [Fact]
    public void Nested_routines_wait_for_the_inner_one_and_conditions_are_polled_each_frame()
    {
        var host = new SceneObject("h", _world).AddComponent<Host>();
        var log = new List<string>();
        bool gate = false;
        host.StartRoutine(Outer(log, () => gate));
        // The inner 0.2 s wait is over within these 0.5 s, but the closed gate holds the outer
        // routine before its last entry.
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "in.begin", "in.end" }, log);
        gate = true;
        _world.Step(0.1f);
        Assert.Equal("after", log[^1]);
    }

    static IEnumerator Outer(List<string> log, Func<bool> gate)
    {
        yield return WaitThen(0.2f, log, "in");
        yield return new WaitUntil(gate);
        log.Add("after");
    }

    [Fact]
    public void Delayed_call_runs_the_scripts_own_operation_after_scaled_seconds()
    {
        var host = new SceneObject("h", _world).AddComponent<Delayed>();
        host.Invoke(nameof(Delayed.Ring), 1f);
        for (int i = 0; i < 9; i++) _world.Step(0.1f);
        Assert.Equal(0, host.Rings);
        // Nine steps reach 0.9 s; this longer one goes to 1.01 s, so rounding in the sum cannot
        // leave the call short.
        _world.Step(0.11f);
        Assert.Equal(1, host.Rings);
    }

    sealed class Delayed : GameScript
    {
        public int Rings;
        public void Ring() => Rings++;
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_alone()
    {
        Log.ClearCapture();
        var host = new SceneObject("h", _world).AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Failing());
        host.StartRoutine(WaitThen(0.05f, log, "ok"));
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Contains("ok.end", log);
        Assert.Contains(Log.Messages(), m => m.Contains("broken routine"));
    }

    static IEnumerator Failing()
    {
        // This yield moves the throw out of the starting call and into the first step, while the
        // other routine is still waiting.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }
}
