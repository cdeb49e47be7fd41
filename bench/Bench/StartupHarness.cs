using System.Diagnostics;

namespace ClinicRounds.Bench;

/// <summary>
/// "startup [--runs N] [--app PATH]": time from starting a process to its first presented frame, for the game
/// (run with "--frames 1 --verbose" on the current display; it logs a line once the frame is on screen) against a
/// hello-world program (this executable run with "hello", which prints one line). Both are timed the same way:
/// from Process.Start to reading the line. The game runs with its default settings (the machine's own quality,
/// found by the warm-up run) unless "--quality fast|full" picks one.
/// </summary>
public static class StartupHarness
{
    const string FirstFrameLine = "first frame presented";

    public static int Run(string[] args)
    {
        int runs = 10;
        string? app = null;
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out var r) && r > 0) runs = r;
            if (args[i] == "--app") app = args[i + 1];
        }
        string? quality = null;
        for (int i = 1; i < args.Length - 1; i++)
            if (args[i] == "--quality") quality = args[i + 1].ToLowerInvariant();
        if (quality is not (null or "fast" or "full"))
        {
            Console.Error.WriteLine("error: --quality is fast or full");
            return 2;
        }
        app ??= FindApp();
        if (app == null || !File.Exists(app))
        {
            Console.Error.WriteLine("error: the game executable was not found; build it (dotnet build -c Release src/App) or pass --app PATH");
            return 2;
        }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path for this process");
        var data = Path.Combine(Path.GetTempPath(), "clinic-rounds-startup-bench");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), quality == null ? "{}" : $"{{ \"graphicsQuality\": \"{quality}\" }}");

        // One of each first, so the file cache is warm for both.
        Time(self, "hello", "hello", data);
        Time(app, "--frames 1 --verbose", FirstFrameLine, data);
        var hello = new List<double>();
        var game = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            hello.Add(Time(self, "hello", "hello", data));
            game.Add(Time(app, "--frames 1 --verbose", FirstFrameLine, data));
        }
        double h = Median(hello), g = Median(game);
        Console.WriteLine($"runs: {runs}, graphics quality {quality ?? "default"}");
        Console.WriteLine($"hello world: median {h:0} ms (min {hello.Min():0}, max {hello.Max():0})");
        Console.WriteLine($"game first frame: median {g:0} ms (min {game.Min():0}, max {game.Max():0})");
        Console.WriteLine($"ratio: {g / h:0.0}x");
        return 0;
    }

    static double Time(string exe, string arguments, string line, string dataDir)
    {
        var start = new ProcessStartInfo(exe, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["CLINIC_ROUNDS_DATA"] = dataDir;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{exe} did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double ms = -1;
        string? l;
        while ((l = p.StandardOutput.ReadLine()) != null)
        {
            if (ms < 0 && l.Contains(line, StringComparison.Ordinal)) ms = sw.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit();
        if (ms < 0) throw new InvalidOperationException($"{exe} {arguments} never printed \"{line}\" (exit code {p.ExitCode})");
        return ms;
    }

    static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "ClinicRounds.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var exe = Path.Combine(dir.FullName, "src", "App", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "ClinicRounds.exe" : "ClinicRounds");
                if (File.Exists(exe)) return exe;
            }
        }
        return null;
    }
}
