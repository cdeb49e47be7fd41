/*
 * Measures frame times by starting this same program again for every run and gathering what it
 * prints. Run is the parent side: for each scenario it calls Child once per run, then Report over
 * the collected phases. RunOne is the child side: it opens the window, plays a scripted scenario
 * while a FrameRecorder keeps the frames, and prints one "phase|" line per phase to standard
 * output. That text is the contract between the two processes, so FrameRecorder.Print, Child and
 * Report must agree on the field order. Child also fills two static tables that Report reads, so
 * it has to run first.
 */
using System.Diagnostics;
using System.Globalization;
using ClinicRounds.Backend;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// "frames [--runs N] [--quality fast|full] [--only game|stress|town|startup]": frame times in the window on the
/// current display. Each run is a fresh process ("frames-run game|stress") with a fresh data directory, so the
/// game starts with the settings a new player gets. Reports, per phase, the median over the runs of each
/// run's median, 99th percentile and worst frame, with draw calls, meshes drawn and bytes allocated per frame;
/// each scene switch's worst frame against its destination's median; and the start-up comparison.
/// </summary>
public static class FrameHarness
{
    /// <summary>
    /// About 16.67 ms; Report compares each phase's 99th percentile with it.
    /// </summary>
    const double Budget60 = 1000.0 / 60.0;

    /// <summary>
    /// Expects the command name in args[0], so options start at 1. The loop stops one short so that
    /// args[i + 1] exists, and an option given last without a value is ignored. A run count that
    /// isn't a positive number leaves the default of 3.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 3;
        string? quality = null, only = null;
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out var r) && r > 0) runs = r;
            if (args[i] == "--quality") quality = args[i + 1].ToLowerInvariant();
            if (args[i] == "--only") only = args[i + 1].ToLowerInvariant();
        }
        // Checked before anything starts, because Child writes this word unescaped into a JSON
        // settings file.
        if (quality is not (null or "fast" or "full")) { Console.Error.WriteLine("error: --quality is fast or full"); return 2; }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path for this process");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()}; display {Environment.GetEnvironmentVariable("DISPLAY")}; quality {quality ?? "default"}; {runs} run(s) each");

        foreach (var scenario in new[] { "game", "stress", "town" })
        {
            if (only != null && only != scenario) continue;
            var results = new List<Dictionary<string, double[]>>();
            string? renderer = null;
            for (int i = 0; i < runs; i++)
            {
                var (lines, info) = Child(self, scenario, quality);
                renderer ??= info;
                results.Add(lines);
            }
            Report(scenario, results, renderer);
        }
        if (only is null or "startup")
        {
            Console.WriteLine();
            Console.WriteLine("start-up: process start to first presented frame, against a hello-world program's whole run");
            // Start-up gets three times the runs, and at least five: 1 run becomes 5, and 3 become
            // 9. The first element fills the command name's place.
            var startArgs = new List<string> { "startup", "--runs", Math.Max(5, runs * 3).ToString(CultureInfo.InvariantCulture) };
            if (quality != null) { startArgs.Add("--quality"); startArgs.Add(quality); }
            StartupHarness.Run(startArgs.ToArray());
        }
        return 0;
    }

    /// <summary>
    /// Takes the first three fields, the 1, 5 and 15 minute averages on Linux. Where the file
    /// doesn't exist the read throws a kind of IOException, which gives "unknown".
    /// </summary>
    static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Runs one scenario in a new process and blocks until it exits. Returns each phase's 15
    /// numbers by phase name, and adds the worst frames and triangle counts to the static tables.
    /// </summary>
    static (Dictionary<string, double[]> Phases, string? Renderer) Child(string self, string scenario, string? quality)
    {
        var data = Directory.CreateTempSubdirectory("clinic-rounds-frames").FullName;
        // Must be written before the process starts, since the child loads its window settings on
        // start-up. Without a chosen quality no file is made and the defaults apply.
        if (quality != null) File.WriteAllText(Path.Combine(data, WindowSettings.FileName), $"{{ \"graphicsQuality\": \"{quality}\" }}");
        var start = new ProcessStartInfo(self, $"frames-run {scenario}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["CLINIC_ROUNDS_DATA"] = data;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the run did not start");
        var err = new List<string>();
        // Standard error is drained in the background while the loop below reads standard output.
        // Otherwise a child that filled the error pipe would stall, and this process would wait on
        // it forever. The handler runs on another thread, hence the lock.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.Add(e.Data); };
        p.BeginErrorReadLine();
        var phases = new Dictionary<string, double[]>();
        var worstFrames = new Dictionary<string, string>();
        var triangles = new Dictionary<string, double>();
        string? renderer = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("phase|", StringComparison.Ordinal))
            {
                var f = line.Split('|');
                // Fields 2 to 16 of the line become indexes 0 to 14, so the median in field 4 is
                // v[2] in Report and the CPU time in field 16 is v[14]. A phase name containing
                // "|" would shift them all.
                phases[f[1]] = f.Skip(2).Take(15).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                if (f.Length > 18) worstFrames[f[1]] = $"frame {f[17]}: {f[18]}";
                if (f.Length > 19 && double.TryParse(f[19], CultureInfo.InvariantCulture, out var tris)) triangles[f[1]] = tris;
            }
            else if (line.Contains("graphics: ", StringComparison.Ordinal)) renderer = line[(line.IndexOf("graphics: ", StringComparison.Ordinal) + 10)..];
            else if (line.StartsWith("error", StringComparison.Ordinal)) Console.Error.WriteLine($"  [{scenario}] {line}");
        }
        // Without a timeout this also waits for the redirected error output to end, so the list is
        // complete when it is read next.
        p.WaitForExit();
        lock (err) foreach (var e in err.Where(e => e.StartsWith("error", StringComparison.Ordinal))) Console.Error.WriteLine($"  [{scenario}] {e}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        // Worst frames are overwritten, which leaves the last run's; triangle counts are appended,
        // one per run, so that Report can take their median.
        foreach (var (name, text) in worstFrames) WorstFrames[(scenario, name)] = text;
        foreach (var (name, n) in triangles) TrianglesOf(scenario, name).Add(n);
        return (phases, renderer);
    }

    // The last run's worst frame of each phase, where its time went.
    static readonly Dictionary<(string, string), string> WorstFrames = new();
    // Each run's median triangles sent per frame, by phase.
    static readonly Dictionary<(string, string), List<double>> Triangles = new();

    /// <summary>
    /// Adds an empty list for a phase not seen yet, whose median then comes out as NaN.
    /// </summary>
    static List<double> TrianglesOf(string scenario, string phase) =>
        Triangles.TryGetValue((scenario, phase), out var l) ? l : Triangles[(scenario, phase)] = new List<double>();

    // Fields after the name: switch, frames, median, p99, max, calls, drawn, inScene, bytesPerFrame, framesAllocating.
    static void Report(string scenario, List<Dictionary<string, double[]>> runs, string? renderer)
    {
        Console.WriteLine();
        Console.WriteLine($"{scenario}: {runs.Count} run(s); renderer: {renderer ?? "unknown"}");
        // Every phase seen in at least one run, in order of first appearance; a phase missing from
        // some runs is summed up over those that have it.
        var names = runs.SelectMany(r => r.Keys).Distinct().ToList();
        Console.WriteLine($"  {"phase",-34} {"frames",6} {"median",8} {"p99",8} {"worst",8} {"p99/med",7} {"calls",6} {"drawn",6} {"meshes",6} {"B/frame",8} {"alloc'd",7}  60 fps    step/scene/ui/present ms  CPU ms/frame (all threads)  triangles");
        var medians = new Dictionary<string, double>();
        foreach (var name in names.Where(n => !n.StartsWith("switch", StringComparison.Ordinal)))
        {
            var rs = runs.Where(r => r.ContainsKey(name)).Select(r => r[name]).ToList();
            // The median and 99th percentile are medians over the runs, so one disturbed run out
            // of three doesn't decide them, while the worst frame is the highest of all runs.
            // Percentiles of 12, 15 and 20 ms give 15, which counts as held at 60 fps.
            double med = Median(rs.Select(v => v[2])), p99 = Median(rs.Select(v => v[3])), worst = rs.Max(v => v[4]);
            medians[name] = med;
            Console.WriteLine(FormattableString.Invariant(
                $"  {name,-34} {Median(rs.Select(v => v[1])),6:0} {med,8:0.00} {p99,8:0.00} {worst,8:0.00} {p99 / med,7:0.00} {rs.Max(v => v[5]),6:0} {rs.Max(v => v[6]),6:0} {rs.Max(v => v[7]),6:0} {rs.Max(v => v[8]),8:0.0} {rs.Max(v => v[9]),7:0}  {(p99 <= Budget60 ? "held    " : "not held")}  {Median(rs.Select(v => v[10])):0.0}/{Median(rs.Select(v => v[11])):0.0}/{Median(rs.Select(v => v[12])):0.0}/{Median(rs.Select(v => v[13])):0.0}  {Median(rs.Select(v => v.Length > 14 ? v[14] : double.NaN)),5:0.0}  {Median(TrianglesOf(scenario, name)),26:0}"));
        }
        // Steady phases and switches are told apart by the name's prefix, not by the switch field,
        // so a phase's name decides which table it lands in.
        var switches = names.Where(n => n.StartsWith("switch", StringComparison.Ordinal)).ToList();
        if (switches.Count == 0) return;
        // One yardstick for all switches: with steady medians of 4, 6 and 10 ms it is 6, and a
        // switch passes up to 12. It is NaN when no steady phase was recorded.
        double reference = medians.Count > 0 ? Median(medians.Values) : double.NaN;
        Console.WriteLine($"  scene switches: worst frame against twice the median steady frame ({reference:0.00} ms, the median of the phases above)");
        foreach (var name in switches)
        {
            var rs = runs.Where(r => r.ContainsKey(name)).Select(r => r[name]).ToList();
            double worst = Median(rs.Select(v => v[4]));
            Console.WriteLine(FormattableString.Invariant(
                $"  {name,-34} {Median(rs.Select(v => v[1])),6:0} worst {worst,8:0.00} ms (max over runs {rs.Max(v => v[4]):0.00}) = {worst / reference:0.0}x the median  {(worst <= 2 * reference ? "ok" : "over 2x")}  {rs.Max(v => v[8]):0} B/frame  (last run's worst {WorstFrames.GetValueOrDefault((scenario, name), "?")} step/scene/ui/present ms)"));
        }
    }

    /// <summary>
    /// Sorts first because Percentile requires it. An even count gives the midpoint of the middle
    /// two, so 2 and 4 give 3.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToList();
        return s.Count == 0 ? double.NaN : FrameRecorder.Percentile(s, 0.5);
    }

    /// <summary>One measured run in this process's window; prints its phases.</summary>
    public static int RunOne(string[] args)
    {
        string scenario = args.Length > 1 ? args[1] : "game";
        var data = DataDirectory.Prepare();
        Log.OpenFile(Path.Combine(data, "clinic-rounds.log"));
        var prefs = new PrefsStore(PrefsStore.DefaultPath(data));
        var settings = new Settings(data);
        var rec = new FrameRecorder();
        var settingsPath = WindowSettings.PathIn(data);
        // Declared ahead of the options because their callbacks capture it, while the player needs
        // the world, the world needs the host's platform, and the host needs the options. Until it
        // is assigned the callbacks see null and do nothing with it.
        HarnessPlayer? player = null;
        // "--screenshot PATH [--at FRAME]": a picture of the run instead of its figures.
        string? shot = null;
        int shotAt = 200;
        for (int i = 2; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot") shot = args[i + 1];
            if (args[i] == "--at" && int.TryParse(args[i + 1], out var at) && at > 0) shotAt = at;
        }
        var options = new HostOptions
        {
            Title = "Clinic Rounds frame harness",
            Window = WindowSettings.Load(settingsPath),
            WindowSettingsPath = settingsPath,
            Uncapped = true,
            FrameDone = s => rec.Record(s, player?.ScriptBytes ?? 0),
            InputDriver = input => player?.Drive(input),
            Desktop = new DesktopServices(settings, data),
            ScreenshotPath = shot,
            ScreenshotFrame = shotAt,
            ShowOverlay = shot != null,
        };
        try
        {
            // The world is declared after the host and so is disposed before it, while the
            // platform it was built on still exists; the log closes last, in the finally block.
            using var host = new RaylibHost(options);
            // Child looks for the text "graphics: " to learn the renderer, so that prefix has to
            // stay.
            Console.WriteLine($"graphics: {host.GlRenderer ?? "an unknown GL renderer"}; quality {host.Platform.GraphicsQuality}, edge smoothing {(host.Platform.WindowQuality == GraphicsQuality.Full ? "on" : "off")}");
            using var world = scenario == "stress" ? StressWorld.Build(host.Platform) : new World(host.Platform, new SceneLibrary(), prefs, settings);
            player = new HarnessPlayer(world);
            player.Run(scenario switch { "stress" => Stress(player, rec), "town" => TownTour.Script(player, rec), _ => GameTour.Script(player, rec) });
            // The stress world is already complete when built; the others start from a named
            // scene, opened before the host's loop begins.
            if (scenario == "town") world.OpenSceneNow("Town");
            else if (scenario != "stress") world.OpenSceneNow("Splash");
            host.Run(world);
            // Printed only after the window's loop has ended, so writing the results costs no
            // measured frame.
            rec.Print(Console.Out);
            if (Environment.GetEnvironmentVariable("CR_FRAME_DUMP") is { Length: > 0 } dump) rec.Dump(dump);
            return player.Failed ? 1 : 0;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The first 120 steps come before Begin, when the recorder drops every frame, so warm-up stays
    /// out of the figures. The 600 after it form one steady phase, and End adds that phase's CPU
    /// time.
    /// </summary>
    static IEnumerable<int> Stress(HarnessPlayer p, FrameRecorder rec)
    {
        for (int i = 0; i < 120; i++) { p.Hover(i); yield return 0; }
        rec.Begin("stress: 5,000 static, 500 movers");
        for (int i = 0; i < 600; i++) { p.Hover(i); yield return 0; }
        rec.End();
    }
}
