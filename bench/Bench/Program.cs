using BenchmarkDotNet.Running;

namespace ClinicRounds.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
