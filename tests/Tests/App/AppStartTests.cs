/*
 * Checks how the game starts: parsing the command line, reading the start scene and icon from
 * game.json, and opening a scene that was parsed ahead of time. AppStartTests calls these pieces
 * directly, with a temporary folder for files it writes and the repository's content for the
 * shipped ones. AppStoreTests runs Program.Main headless and then looks at the files the run left
 * behind. It points environment variables at its own folder before each run and restores them in
 * Dispose.
 */
using ClinicRounds.App;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.App;

/// <summary>The command line, content/game.json and the scene parsed ahead of the window.</summary>
public sealed class AppStartTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-app-" + Guid.NewGuid().ToString("N"));

    public AppStartTests()
    {
        Directory.CreateDirectory(_dir);
        // Captured log entries outlive a single test, and the game.json test searches them for
        // warnings, so they are cleared before each test.
        Log.ClearCapture();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--headless --frames 5", true, 5, null)]
    [InlineData("--screenshot shot.png --frames 3", false, 3, "shot.png")]
    [InlineData("", false, 0, null)]
    public void Good_command_lines(string line, bool headless, int frames, string? shot)
    {
        // Dropping empty entries turns the blank line into an empty argument array, so that row
        // tests a start without arguments.
        var o = AppOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);
        Assert.Equal(headless, o!.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(shot, o.ScreenshotPath);
    }

    [Fact]
    public void A_trace_prints_where_each_named_object_is_and_faces_or_that_it_is_not_there()
    {
        var o = AppOptions.Parse(["--trace", "Car, Main Camera,Door"], out _)!;
        // Names are split at commas and trimmed, but the space inside "Main Camera" stays.
        Assert.Equal(new[] { "Car", "Main Camera", "Door" }, o.Trace);
        using var world = new World(new NullPlatform());
        var car = new SceneObject("Car", world);
        car.Transform.SetPositionAndRotation(new System.Numerics.Vector3(1.5f, 0, -2), Rotation.Euler(new System.Numerics.Vector3(0, 90, 0)));
        // An inactive object is traced like one that does not exist, with a dash.
        new SceneObject("Main Camera", world).SetActive(false);
        var output = new StringWriter();
        new PositionTrace(world, o.Trace, output).Write(new ClinicRounds.Backend.FrameSample(7, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        var f = car.Transform.Forward;
        // The 7 is the frame number from the sample, followed by the position and the X and Z of
        // the forward direction. Invariant formatting keeps the decimal point the same in any
        // culture, and the empty last entry comes from the line break that ends the output.
        Assert.Equal(new[] { FormattableString.Invariant($"trace 7 Car 1.500 0.000 -2.000 {f.X:0.0000} {f.Z:0.0000}"), "trace 7 Main Camera -", "trace 7 Door -", "" },
            output.ToString().Split(Environment.NewLine));
    }

    /// <summary>
    /// An option must not take the next option as its value, so "--screenshot --frames 2" reports
    /// the missing path. Frame counts that are negative or written with an exponent are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--frames 1e9", "--frames needs")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--screenshot --frames 2", "--screenshot needs")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--fullscreen", "unknown argument '--fullscreen'")]
    [InlineData("--trace", "--trace needs")]
    [InlineData("--sequence --frames 2", "--sequence needs")]
    public void Bad_command_lines_say_what_is_wrong(string line, string expected)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// A null file means that none is written. A missing file or a missing startScene gives the
    /// default silently; a wrong type, a blank name or broken JSON gives it with a warning.
    /// Comments and trailing commas are accepted.
    /// </summary>
    [Theory]
    [InlineData(null, "EngineSample", false)]
    [InlineData("{ \"startScene\": \"Ward\", // comment\n }", "Ward", false)]
    [InlineData("{}", "EngineSample", false)]
    [InlineData("{ \"startScene\": 3 }", "EngineSample", true)]
    [InlineData("{ \"startScene\": \"  \" }", "EngineSample", true)]
    [InlineData("[\"Ward\"]", "EngineSample", true)]
    [InlineData("{ \"startScene\": ", "EngineSample", true)]
    public void The_start_scene_comes_from_game_json_and_a_bad_file_falls_back_with_a_warning(string? file, string expected, bool warns)
    {
        if (file != null) File.WriteAllText(Path.Combine(_dir, GameConfig.FileName), file);
        Assert.Equal(expected, GameConfig.Load(_dir).StartScene);
        Assert.Equal(warns, Log.Snapshot().Any(e => e.Level == LogLevel.Warning && e.Message.Contains(GameConfig.FileName)));
    }

    [Fact]
    public void The_shipped_game_json_names_a_scene_and_a_window_icon_that_exist()
    {
        var root = ContentFixtures.RepositoryContent();
        var config = GameConfig.Load(root);
        Assert.True(new SceneLibrary(root).TryResolve(config.StartScene, out _), $"start scene '{config.StartScene}' is not in content/scenes");
        Assert.NotNull(config.WindowIcon);
        var icon = File.ReadAllBytes(Path.Combine(root, config.WindowIcon!));
        // Compares the first four bytes with the PNG signature, so a renamed file of another
        // format does not pass.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, icon[..4]);
    }

    [Fact]
    public void The_scene_parsed_ahead_opens_as_if_read_on_the_spot_and_its_errors_stay_the_same()
    {
        var root = ContentFixtures.RepositoryContent();
        // Parsed ahead under a lower-case name and opened as "EngineSample", so a difference in
        // case must not keep the scene from opening.
        using (var world = new World(new NullPlatform(), new PreparsedScenes(new SceneLibrary(root), "enginesample")) { ParseInBackground = World.ParseInline })
        {
            world.OpenSceneNow("EngineSample");
            Assert.NotNull(world.ActiveScene.Find("Canvas/Button"));
            // Later loads of the same scene read the file again.
            world.OpenSceneNow("EngineSample");
            Assert.NotNull(world.ActiveScene.Find("Canvas/Button"));
        }

        var scenes = Path.Combine(_dir, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Broken.scene.json"), "{ \"format\": 1, \"objects\": [ { \"name\": ");
        // Parsing the cut-off file directly gives the message that the early parse must repeat.
        var direct = Assert.Throws<SceneFileException>(() => new SceneLibrary(_dir).Parse("Broken"));
        // Built outside Assert.Throws, so a broken scene must not throw here but only once it is
        // opened.
        using var w2 = new World(new NullPlatform(), new PreparsedScenes(new SceneLibrary(_dir), "Broken")) { ParseInBackground = World.ParseInline };
        var early = Assert.Throws<SceneFileException>(() => w2.OpenSceneNow("Broken"));
        Assert.Equal(direct.Message, early.Message);
    }

    [Theory]
    [InlineData("--headless", true)]
    [InlineData("--headless --offline", false)]
    public void A_headless_run_reports_the_network_as_the_command_line_says(string line, bool reachable)
    {
        var options = AppOptions.Parse(line.Split(' '), out _)!;
        using var world = new World(Program.HeadlessPlatform(options), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("Splash");
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);

        Assert.Equal(reachable, world.Platform.NetworkReachable);
        // The Splash scene shows its alert exactly when the network is out of reach. The three
        // steps before this give its scripts time to react.
        Assert.Equal(!reachable, world.ActiveScene.Find("Canvas/Alert")!.ActiveSelf);
    }

    [Fact]
    public void Scripts_spawn_templates_in_a_world_fed_by_the_scene_parsed_ahead()
    {
        using var world = new World(new NullPlatform(), new PreparsedScenes(new SceneLibrary(ContentFixtures.Good), "Empty")) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("Empty");

        // Only "Empty" was parsed ahead, so the wrapper must still lead to the template files of
        // the library beneath it.
        var patient = world.Templates.Instantiate("Patient");

        Assert.Contains(patient, world.ActiveScene.RootObjects);
        Assert.NotNull(patient.Transform.Find("Body/Head"));
    }
}

/// <summary>A run of the game writes its progress where the next run reads it.</summary>
[Collection(ProcessCollection.Name)]
public sealed class AppStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-app-store").FullName;
    /// <summary>
    /// Environment variables belong to the whole process, so the values from before the test are
    /// kept here for Dispose. Tests in the same xUnit collection do not run in parallel with each
    /// other.
    /// </summary>
    readonly string? _previousData = Environment.GetEnvironmentVariable("CLINIC_ROUNDS_DATA");
    readonly string? _previousXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        // A previous value of null removes the variable again.
        Environment.SetEnvironmentVariable("CLINIC_ROUNDS_DATA", _previousData);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _previousXdg);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Progress_made_in_one_run_is_read_by_the_next()
    {
        Environment.SetEnvironmentVariable("CLINIC_ROUNDS_DATA", _dir);
        // The level list opens level 1 in the store; the run ends as quitting does, which writes the file.
        Assert.Equal(0, Program.Main(["--headless", "--frames", "20", "--scene", "LevelSelect"]));

        // A fresh store on the same file shows that the value reached the disk, not just the
        // memory of the first run.
        var next = new PrefsStore(Path.Combine(_dir, "prefs.json"));
        Assert.Equal(1, next.GetInt("LevelStatus0"));
    }

    [Fact]
    public void A_blank_data_variable_keeps_the_log_and_the_progress_together()
    {
        var xdg = Path.Combine(_dir, "xdg");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        // A value of spaces counts as unset, so both files must go to the ClinicRounds folder
        // under XDG_DATA_HOME.
        Environment.SetEnvironmentVariable("CLINIC_ROUNDS_DATA", "   ");

        Assert.Equal(0, Program.Main(["--headless", "--frames", "20", "--scene", "LevelSelect"]));

        var data = Path.Combine(xdg, "ClinicRounds");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(data, "clinic-rounds.log")));
        // Taken literally, the blank value would name a folder of spaces in the working directory;
        // none may appear.
        Assert.False(Directory.Exists(Path.GetFullPath("   ")));
    }
}
