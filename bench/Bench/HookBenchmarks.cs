using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// Designer-wired calls: invoking a hook whose calls carry a fixed argument and the hook's own value, and
/// binding one call as a scene build does for every call it reads.
/// </summary>
[MemoryDiagnoser]
public class HookBenchmarks
{
    public sealed class Meter : GameScript
    {
        public float Level;
        public void Add(float x) => Level += x;
        public void Ping() => Level++;
    }

    World _world = null!;
    Meter _meter = null!;
    EventHook _fixed = null!;
    EventHook<float> _valued = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform());
        _meter = new SceneObject("meter", _world).AddComponent<Meter>();
        _fixed = new EventHook();
        _fixed.AddWired(HookBinder.Bind(_meter, "Add", 1.5f, false));
        _fixed.AddWired(HookBinder.Bind(_meter, "Ping", null, false));
        _valued = new EventHook<float>();
        _valued.AddWired(HookBinder.Bind(_meter, "Add", null, true, typeof(float)));
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "hook with a fixed-argument call and a plain call")]
    public void InvokeFixed() => _fixed.Invoke();

    [Benchmark(Description = "hook passing its float value to a call")]
    public void InvokeValued() => _valued.Invoke(2f);

    [Benchmark(Description = "bind one call with a fixed argument")]
    public HookCall Bind() => HookBinder.Bind(_meter, "Add", 1.5f, false);
}
