using System.Collections;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

/// <summary>A routine and a body a script keeps and starts again: what ran on it ends, and a start allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class KeptRoutineTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    sealed class Host : GameScript { }

    /// <summary>Counts down frames behind a kept wait, then tells its end (which may start it again).</summary>
    sealed class Countdown : IEnumerator
    {
        readonly WaitSeconds _wait = new(0f);
        int _left;
        public string Name = "";
        public Action<string>? Ended;
        public readonly List<string> Steps = new(64);

        public Countdown Begin(string name, int frames) { Name = name; _left = frames; return this; }
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            if (_left < 0) return false;
            Steps.Add(Name);
            if (_left-- > 0) { Current = _wait.For(0.05f); return true; }
            _left = -1;
            Ended?.Invoke(Name);
            return false;
        }

        public void Reset() { }
    }

    [Fact]
    public void Starting_again_ends_the_run_on_it_and_a_start_from_its_own_end_runs_whole()
    {
        var host = new SceneObject("h", _world).AddComponent<Host>();
        var body = new Countdown();
        var routine = host.KeptRoutine();
        Assert.True(routine.IsDone);
        var ends = new List<string>();
        body.Ended = name =>
        {
            ends.Add(name);
            // The end hook begins the next run on the same routine, as a fade's end may begin another fade.
            if (name == "b") Assert.Same(routine, host.RestartRoutine(routine, body.Begin("c", 2)));
        };

        Assert.Same(routine, host.RestartRoutine(routine, body.Begin("a", 5)));
        for (int i = 0; i < 2; i++) _world.Step(0.05f);
        host.RestartRoutine(routine, body.Begin("b", 1));
        for (int i = 0; i < 10; i++) _world.Step(0.05f);

        Assert.Equal(new[] { "b", "c" }, ends);
        Assert.Equal(new[] { "a", "a", "a", "b", "b", "c", "c", "c" }, body.Steps);
        Assert.True(routine.IsDone);

        // Another script's routine (a copied field) is not taken over.
        var other = new SceneObject("o", _world).AddComponent<Host>();
        Assert.NotSame(routine, other.RestartRoutine(routine, new Countdown().Begin("d", 0)));
    }

    [Fact]
    public void A_kept_routine_started_again_and_again_allocates_nothing()
    {
        var host = new SceneObject("h", _world).AddComponent<Host>();
        var body = new Countdown();
        var routine = host.KeptRoutine();
        void Round()
        {
            // One start over a running body, one after it ended and left the runner's list.
            host.RestartRoutine(routine, body.Begin("x", 3));
            _world.Step(0.05f);
            host.RestartRoutine(routine, body.Begin("y", 1));
            for (int i = 0; i < 4; i++) _world.Step(0.05f);
            body.Steps.Clear();
        }
        Round();
        Assert.Equal(0, Allocations.Least(Round));
        Assert.True(routine.IsDone);
    }
}
