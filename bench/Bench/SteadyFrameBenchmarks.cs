using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>Bytes allocated by one steady-state frame of a headless world with a few hundred scripts and a canvas.</summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    World _world = null!;

    [Params(300)]
    public int Scripts;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = BenchWorld.Build(new NullPlatform(), Scripts);
        // Past every first-frame step and the first growth of the engine's lists.
        for (int i = 0; i < 120; i++) _world.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void HeadlessFrameWithUI() => _world.Step(1 / 60f);

    /// <summary>The frame as the window draws it: the layout runs again after the scripts, and every label's runs are read.</summary>
    [Benchmark]
    public void FrameWithDrawListRebuild()
    {
        _world.Step(1 / 60f);
        var ui = UISystem.Of(_world);
        ui.Layout();
        var list = ui.DrawList;
        for (int i = 0; i < list.Length; i++) _ = list[i].Label?.Runs.Count;
    }
}
