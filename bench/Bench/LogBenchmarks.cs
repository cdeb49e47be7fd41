using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// What a line costs with the log file open: the cotton's "hello" every held frame, a warning (written through at
/// once), and a script's exception repeated every frame (counted, not written).
/// </summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-log-bench-" + Guid.NewGuid().ToString("N"));
    readonly InvalidOperationException _fault = new("no patient to treat");

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        Log.OpenFile(Path.Combine(_dir, "bench.log"));
        Log.Exception(_fault, "Nurse.OnUpdate");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.CloseFile();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void InfoLine() => Log.Info("hello");

    [Benchmark]
    public void WarningLine() => Log.Warning("still no swab");

    [Benchmark]
    public void RepeatedException() => Log.Exception(_fault, "Nurse.OnUpdate");
}
