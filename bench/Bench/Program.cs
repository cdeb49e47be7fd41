using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace ClinicRounds.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // "hello" is the start-up baseline: Main touches nothing else, so no other assembly loads before it prints.
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "hello")
        {
            Console.WriteLine("hello");
            return 0;
        }
        return Dispatch(args);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Dispatch(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowDemo.Run(args);
        if (args.Length > 0 && args[0] == "startup") return StartupHarness.Run(args);
        if (args.Length > 0 && args[0] == "switches") return SwitchHarness.Run(args);
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(args);
        if (args.Length > 0 && args[0] == "frames-run") return FrameHarness.RunOne(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
