using ClinicRounds.Backend;
using ClinicRounds.Engine;

namespace ClinicRounds.App;

static class Program
{
    const string LogFile = "clinic-rounds.log";

    static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        Log.OpenFile(Path.Combine(Settings.DataDirectory, LogFile));
        try
        {
            if (options.Offline) DesktopServices.ForceOffline = true;
            var library = new SceneLibrary();
            var start = options.Scene ?? GameConfig.Load(library.ContentRoot).StartScene;
            if (options.Headless) return RunHeadless(library, start, options);
            var scenes = new PreparsedScenes(library, start);
            StartupWarmup.CompileInBackground(typeof(RaylibHost).Assembly, typeof(World).Assembly, typeof(Game.EngineSampleFader).Assembly);
            return RunWindow(scenes, start, options);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static bool Open(World world, string scene)
    {
        try
        {
            world.OpenSceneNow(scene);
            return true;
        }
        catch (SceneFileException e)
        {
            Log.Error($"cannot open the first scene: {e.Message}");
            return false;
        }
    }

    static int RunHeadless(ISceneSource scenes, string start, AppOptions options)
    {
        // A frame count asks for a reproducible run: fixed frames, as fast as they go. Otherwise real time.
        using var world = new World(new NullPlatform(), scenes);
        if (!Open(world, start)) return 1;
        var host = new HeadlessHost(world, options.Frames > 0 ? 1f / 60f : null);
        if (options.Frames > 0) host.RunFrames(options.Frames);
        else host.Run();
        host.Shutdown();
        Log.Info($"headless run ended after {host.FramesRun} frames");
        return 0;
    }

    static int RunWindow(ISceneSource scenes, string start, AppOptions options)
    {
        var settingsPath = WindowSettings.DefaultPath;
        var hostOptions = new HostOptions
        {
            Window = WindowSettings.Load(settingsPath),
            WindowSettingsPath = settingsPath,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.Frames > 0 ? options.Frames : 1,
            MaxFrames = options.Frames,
        };
        RaylibHost host;
        try { host = new RaylibHost(hostOptions); }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            using var world = new World(host.Platform, scenes);
            if (!Open(world, start)) return 1;
            host.Run(world);
        }
        return 0;
    }
}
