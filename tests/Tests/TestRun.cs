using System.Runtime.CompilerServices;
using ClinicRounds.Engine;

namespace ClinicRounds.Tests;

static class TestRun
{
    /// <summary>Once for the whole run: the log stays off the console so test output stays readable.</summary>
    [ModuleInitializer]
    internal static void Start() => Log.EchoToConsole = false;
}
