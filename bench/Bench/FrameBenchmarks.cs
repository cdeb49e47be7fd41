using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// One engine frame with 10,000 scripts, against plain loops over interface arrays of the same scripts that make
/// the same calls (one per per-frame hook and one per late hook): both touch the same objects in memory, so the
/// ratio is the engine's own cost per frame. "Mixed" spreads the scripts over five types, some with a late hook
/// too and one with only a late hook, interleaved as a scene would have them.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    const int Scripts = 10_000;
    World _world = null!;
    ITicker[] _updates = null!;
    ILateTicker[] _lates = null!;

    [Params(false, true)]
    public bool Mixed;

    public interface ITicker { void Tick(); }
    public interface ILateTicker { void LateTick(); }

    public sealed class Counter : GameScript, ITicker
    {
        public int Ticks;
        protected internal override void OnUpdate() => Ticks++;
        public void Tick() => Ticks++;
    }

    public sealed class Accumulator : GameScript, ITicker
    {
        public float Total, Step = 0.25f;
        protected internal override void OnUpdate() => Total += Step;
        public void Tick() => Total += Step;
    }

    public sealed class Follower : GameScript, ITicker, ILateTicker
    {
        public int Seen, Followed;
        protected internal override void OnUpdate() => Seen++;
        protected internal override void OnLateUpdate() => Followed = Seen;
        public void Tick() => Seen++;
        public void LateTick() => Followed = Seen;
    }

    public sealed class Watcher : GameScript, ILateTicker
    {
        public long Frames;
        protected internal override void OnLateUpdate() => Frames++;
        public void LateTick() => Frames++;
    }

    public sealed class Blinker : GameScript, ITicker
    {
        public bool On;
        public int Flips;
        protected internal override void OnUpdate() { On = !On; if (On) Flips++; }
        public void Tick() { On = !On; if (On) Flips++; }
    }

    static GameScript Make(int i, bool mixed) => !mixed ? new Counter() : (i % 5) switch
    {
        0 => new Counter(),
        1 => new Accumulator(),
        2 => new Follower(),
        3 => new Watcher(),
        _ => new Blinker(),
    };

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform());
        var updates = new List<ITicker>();
        var lates = new List<ILateTicker>();
        for (int i = 0; i < Scripts; i++)
        {
            var s = Make(i, Mixed);
            new SceneObject("s" + i, _world).AddComponent(s);
            if (s is ITicker t) updates.Add(t);
            if (s is ILateTicker l) lates.Add(l);
        }
        _updates = updates.ToArray();
        _lates = lates.ToArray();
        // Past every first-frame step, into the steady state.
        for (int i = 0; i < 3; i++) _world.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWrittenInterfaceLoop()
    {
        var u = _updates;
        for (int i = 0; i < u.Length; i++) u[i].Tick();
        var l = _lates;
        for (int i = 0; i < l.Length; i++) l[i].LateTick();
    }

    [Benchmark]
    public void EngineFrame() => _world.Step(1 / 60f);
}
