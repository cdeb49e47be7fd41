using ClinicRounds.Backend;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>"window [--screenshot PATH] [--frames N]": the bench world in the window, to look at what is measured.</summary>
public static class WindowDemo
{
    public static int Run(string[] args)
    {
        var options = new HostOptions { Title = "Clinic Rounds bench" };
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot") options.ScreenshotPath = args[i + 1];
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) { options.MaxFrames = n; options.ScreenshotFrame = n; }
        }
        using var host = new RaylibHost(options);
        using var world = BenchWorld.Build(host.Platform);
        host.Run(world);
        return 0;
    }
}
