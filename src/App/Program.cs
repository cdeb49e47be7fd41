using ClinicRounds.Backend;
using ClinicRounds.Engine;

namespace ClinicRounds.App;

static class Program
{
    const string LogFile = "clinic-rounds.log";

    internal static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        Log.EchoInfoToConsole = options.Verbose;
        // Every file of the player's goes to this one folder: log, progress, device id, window and user settings.
        var data = DataDirectory.Prepare();
        Log.OpenFile(Path.Combine(data, LogFile));
        try
        {
            var run = new RunContext(
                data,
                new Settings(data),
                // Progress lives in the player's data directory; a corrupt file is set aside and the game starts fresh.
                new PrefsStore(PrefsStore.DefaultPath(data)));
            return options.Headless ? RunHeadless(options, run) : RunWindow(options, run);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static (SceneLibrary Library, string Start) Content(AppOptions options)
    {
        var library = new SceneLibrary();
        return (library, options.Scene ?? GameConfig.Load(library.ContentRoot).StartScene);
    }

    static bool Open(World world, string scene, AppOptions options)
    {
        try
        {
            world.OpenSceneNow(scene);
            if (options.Sequence != null) new SceneObject("SequencePreview", world).AddComponent(new Game.SequencePreview { Sequence = options.Sequence });
            return true;
        }
        catch (SceneFileException e)
        {
            Log.Error($"cannot open the first scene: {e.Message}");
            return false;
        }
    }

    internal static NullPlatform HeadlessPlatform(AppOptions options) => new() { NetworkReachable = !options.Offline };

    /// <summary>What one run of the game is given: the data folder and the services made from it.</summary>
    internal sealed record RunContext(string DataDirectory, Settings Settings, PrefsStore Prefs);

    static int RunHeadless(AppOptions options, RunContext run)
    {
        var (scenes, start) = Content(options);
        // A frame count asks for a reproducible run: fixed frames, as fast as they go. Otherwise real time.
        using var world = new World(HeadlessPlatform(options), scenes, run.Prefs, run.Settings);
        if (!Open(world, start, options)) return 1;
        var host = new HeadlessHost(world, options.Frames > 0 ? 1f / 60f : null);
        // Ctrl+C ends the run the way quitting does, so scripts hear it and the store is written.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, ctx => { ctx.Cancel = true; world.Platform.Quit(); });
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; world.Platform.Quit(); });
        if (options.Frames > 0) host.RunFrames(options.Frames);
        else host.Run();
        host.Shutdown();
        Log.Info($"headless run ended after {host.FramesRun} frames");
        return 0;
    }

    static int RunWindow(AppOptions options, RunContext run)
    {
        // Opening the window takes the longest; the content is read and the code compiled meanwhile.
        var content = Task.Run(() =>
        {
            var (library, start) = Content(options);
            return (Scenes: new PreparsedScenes(library, start), Start: start);
        });
        StartupWarmup.CompileInBackground(typeof(RaylibHost).Assembly, typeof(World).Assembly, typeof(Game.EngineSampleFader).Assembly);

        var settingsPath = WindowSettings.PathIn(run.DataDirectory);
        var hostOptions = new HostOptions
        {
            Window = WindowSettings.Load(settingsPath),
            WindowSettingsPath = settingsPath,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.Frames > 0 ? options.Frames : 1,
            MaxFrames = options.Frames,
            Desktop = new DesktopServices(run.Settings, run.DataDirectory) { ForceOffline = options.Offline },
        };
        if (GameConfig.Load(ContentPaths.Root).WindowIcon is { } icon) hostOptions.IconPath = Path.Combine(ContentPaths.Root, icon);
        RaylibHost host;
        try { host = new RaylibHost(hostOptions); }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            var (scenes, start) = content.GetAwaiter().GetResult();
            using var world = new World(host.Platform, scenes, run.Prefs, run.Settings);
            // In the window the test ads are drawn and wait for the player to close them.
            world.Ads.Screen = AdScreen.Of(world);
            if (!Open(world, start, options)) return 1;
            if (options.Trace.Length > 0) hostOptions.FrameDone = new PositionTrace(world, options.Trace, Console.Out).Write;
            host.Run(world);
        }
        return 0;
    }
}
