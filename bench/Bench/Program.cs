using BenchmarkDotNet.Running;

namespace ClinicRounds.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowDemo.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
