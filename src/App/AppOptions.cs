namespace ClinicRounds.App;

/// <summary>The command line: "--headless", "--offline", "--verbose", "--frames N", "--screenshot PATH", "--scene NAME", "--sequence NAME", "--trace PATHS".</summary>
internal sealed class AppOptions
{
    public bool Headless;
    public bool Offline;
    public bool Verbose;
    public int Frames;
    public string? ScreenshotPath;
    public string? Scene;
    /// <summary>A sequence to play as soon as the first scene starts (to look at a scripted scene).</summary>
    public string? Sequence;
    /// <summary>Objects (scene paths) whose place and heading are printed every frame, for tools that play the window from outside.</summary>
    public string[] Trace = Array.Empty<string>();

    public const string Usage = "usage: ClinicRounds [--headless] [--offline] [--verbose] [--frames N] [--screenshot PATH [--frames N]] [--scene NAME] [--sequence NAME] [--trace PATH,PATH...]";

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                    {
                        error = "--frames needs a whole number of frames above 0";
                        return null;
                    }
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot needs the path of the PNG to write"; return null; }
                    o.ScreenshotPath = args[++i];
                    break;
                case "--scene":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--scene needs a scene name"; return null; }
                    o.Scene = args[++i];
                    break;
                case "--sequence":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--sequence needs the name of a sequence"; return null; }
                    o.Sequence = args[++i];
                    break;
                case "--trace":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--trace needs object paths, separated by commas"; return null; }
                    o.Trace = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        if (o.ScreenshotPath != null && o.Headless) { error = "--screenshot needs the window; it cannot be used with --headless"; return null; }
        return o;
    }
}
