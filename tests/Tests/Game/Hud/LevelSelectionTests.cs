/*
 * Exercises the level selection screen on a real prefs file in a temporary folder, from unlocking
 * buttons to handing over to another scene. Screen builds the object tree the component works on,
 * and the first world step makes it read the status keys and set each button's look. Tests then
 * call PlayLevel or BackButton and keep stepping, since loading advances with the world's frames.
 * Scene parsing runs inline unless a test holds it back to watch the progress bar.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Core;
using ClinicRounds.Tests.Storage;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class LevelSelectionTests : IDisposable
{
    const int Levels = 5;
    readonly StorageTempDir _dir = new();
    readonly ShellScenes _scenes = new ShellScenes().Add("GamePlay").Add("MainMenu");
    readonly World _world;

    public LevelSelectionTests()
    {
        Log.ClearCapture();
        // Inline parsing keeps loads on the test's own thread, so their outcome depends on the
        // number of steps and not on timing.
        _world = new World(new NullPlatform(), _scenes, new PrefsStore(_dir.File("prefs.json"))) { ParseInBackground = World.ParseInline };
    }

    public void Dispose()
    {
        // The world goes first, so that the folder is removed only once the store's user is gone.
        _world.Dispose();
        _dir.Dispose();
    }

    /// <summary>A button with an image and its unlocked (0) and locked (1) looks.</summary>
    static Transform LevelButton(SceneObject parent, int i)
    {
        var b = ShellScenes.Child(parent, "Level" + i);
        b.AddComponent(new Image());
        b.AddComponent(new Button());
        ShellScenes.Child(b, "Open");
        ShellScenes.Child(b, "Locked");
        return b.Transform;
    }

    LevelSelection Screen()
    {
        var root = new SceneObject("LevelSelection", _world);
        var list = ShellScenes.Child(root, "List");
        var panel = ShellScenes.Child(root, "Panel");
        var entry = LevelButton(panel, 99);
        // The panel's entry starts hidden and not clickable, so finding it open later proves that
        // the screen opened it.
        entry.SceneObject.SetActive(false);
        entry.SceneObject.GetComponent<Button>()!.Interactable = false;
        var loading = ShellScenes.Child(root, "Loading", active: false);
        var bar = ShellScenes.Child(loading, "Bar").AddComponent<Slider>();
        var screen = new LevelSelection
        {
            levels = Enumerable.Range(0, Levels).Select(i => (Transform?)LevelButton(list, i)).ToArray(),
            LevelPanel = panel,
            loading = loading,
            loadingSlider = bar,
        };
        // The fields are filled before the component joins the tree, so they are in place whenever
        // its start-up code runs.
        root.AddComponent(screen);
        return screen;
    }

    static bool[] Looks(LevelSelection screen, Func<Transform, bool> look) => screen.levels.Select(t => look(t!)).ToArray();

    [Theory]
    [InlineData(new string[0], "10000")]
    [InlineData(new[] { "LevelStatus3" }, "10010")]
    [InlineData(new[] { "LevelStatus1", "LevelStatus4" }, "11001")]
    public void Only_levels_whose_status_key_holds_1_can_be_played(string[] unlockedKeys, string expected)
    {
        // With LevelStatus3 stored the pattern is 10010: level 0 is opened by the screen itself,
        // level 3 by its key.
        foreach (var key in unlockedKeys) _world.Prefs.SetInt(key, 1);
        // Any value but 1 is locked.
        _world.Prefs.SetInt("LevelStatus2", 2);
        var screen = Screen();

        _world.Step(0.016f);

        var open = expected.Select(c => c == '1').ToArray();
        Assert.Equal(1, _world.Prefs.GetInt("LevelStatus0"));
        Assert.Equal(open, Looks(screen, t => t.SceneObject.GetComponent<Button>()!.Interactable));
        Assert.Equal(open, Looks(screen, t => t.GetChild(0).SceneObject.ActiveSelf));
        Assert.Equal(open.Select(o => !o), Looks(screen, t => t.GetChild(1).SceneObject.ActiveSelf));
        Assert.All(screen.levels, t => Assert.True(t!.SceneObject.GetComponent<Image>()!.Enabled));
        var entry = screen.LevelPanel!.Transform.GetChild(0);
        Assert.True(entry.SceneObject.ActiveSelf && entry.SceneObject.GetComponent<Button>()!.Interactable);
        Assert.True(entry.GetChild(0).SceneObject.ActiveSelf && !entry.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_screen_logs_the_progress_counter_and_a_missing_analytics_object_costs_only_the_hit()
    {
        _world.Prefs.SetInt("UnlockedLevels", 2);
        var screen = Screen();
        _world.Step(0.016f);

        Assert.Contains("Unlocked Level : 2", Log.Messages());
        // No analytics object exists in this world, so the call fails with a logged error, yet the
        // panel's entry is still opened.
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.Contains("NullReferenceException"));
        Assert.True(screen.LevelPanel!.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Playing_a_level_stores_and_writes_the_choice_before_loading_the_gameplay_scene()
    {
        var screen = Screen();
        _world.Step(0.016f);

        screen.PlayLevel(4);

        Assert.True(_world.IsLoading);
        Assert.True(screen.loading!.ActiveSelf);
        // A second store on the same file sees only what was written out, so values held just in
        // memory would fail here.
        var onDisk = new PrefsStore(_dir.File("prefs.json"));
        Assert.Equal((4, 4), (onDisk.GetInt("Activity"), onDisk.GetInt("CurrentActiveLevel")));
        Assert.True(ShellScenes.StepUntilScene(_world, "GamePlay"));
    }

    [Fact]
    public void A_gameplay_scene_that_cannot_load_gives_the_list_back_with_the_choice_kept()
    {
        _world.Scenes = new ShellScenes();
        var screen = Screen();
        _world.Step(0.016f);

        screen.PlayLevel(2);
        _world.Step(0.016f);

        Assert.False(screen.loading!.ActiveSelf);
        Assert.Equal(2, _world.Prefs.GetInt("Activity"));
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.Contains("GamePlay"));
    }

    [Fact]
    public void The_bar_fills_with_the_read_progress_and_is_full_before_the_scene_switches()
    {
        var screen = Screen();
        _world.Step(0.016f);
        // Held reads keep the load unfinished until Release, which leaves frames in which the bar
        // can be seen part full.
        var reads = new HeldParses { Holding = true };
        _world.ParseInBackground = reads.Run;

        screen.BackButton();
        var seen = new List<float>();
        for (int i = 0; i < 3; i++) { _world.Step(0.016f); seen.Add(screen.loadingSlider!.Value); }
        reads.Release();
        // Ten steps cap the wait, so a load that never ends fails the name check below instead of
        // hanging the test.
        for (int i = 0; i < 10 && _world.ActiveScene.Name != "MainMenu"; i++)
        {
            _world.Step(0.016f);
            seen.Add(screen.loadingSlider!.Value);
        }

        Assert.Equal("MainMenu", _world.ActiveScene.Name);
        // The second held frame has progress 0.3, shown as 0.3 / 0.9 = 0.333.
        Assert.Equal(0.3f / 0.9f, seen[1], 4);
        Assert.Equal(1f, seen[^1]);
        // The bar may stand still but not run backwards.
        Assert.Equal(seen.Order(), seen);
    }

    /// <summary>
    /// Progress 0.9 already fills the bar, and 1 / 0.9 = 1.11 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_reads_progress_over_0_9(float progress, float bar)
        => Assert.Equal(bar, LoadingPanel.BarValue(progress), 5);
}
