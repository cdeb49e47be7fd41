using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// One engine frame with 10,000 scripts that take a per-frame hook, against a plain loop over an interface array
/// of the same scripts: both touch the same objects in memory, so the ratio is the engine's own cost per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    const int Scripts = 10_000;
    World _world = null!;
    ITicker[] _plain = null!;

    public interface ITicker { void Tick(); }

    public sealed class Counter : GameScript, ITicker
    {
        public int Ticks;
        protected internal override void OnUpdate() => Ticks++;
        public void Tick() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform());
        _plain = new ITicker[Scripts];
        for (int i = 0; i < Scripts; i++)
        {
            var o = new SceneObject("s" + i, _world);
            _plain[i] = o.AddComponent<Counter>();
        }
        // Past every first-frame step, into the steady state.
        for (int i = 0; i < 3; i++) _world.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWrittenInterfaceLoop()
    {
        var a = _plain;
        for (int i = 0; i < a.Length; i++) a[i].Tick();
    }

    [Benchmark]
    public void EngineFrame() => _world.Step(1 / 60f);
}
