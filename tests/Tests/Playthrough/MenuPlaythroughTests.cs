/*
 * Drives the main menu, its settings panel and the level list through simulated keys and clicks,
 * and checks the outcome on screen, in the audio mix, in the platform stub and in the saved game.
 * The constructor opens the menu over an empty store in a temporary folder and waits until it is
 * ready, so each test starts from there. The tests then act through the bot and read results from
 * the world, the platform or the store's file.
 */
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>The main menu and its settings as a desktop player uses them: the keyboard alone, or the mouse.</summary>
public sealed class MenuPlaythroughTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("menu").FullName;
    /// <summary>
    /// Kept in a field because fullscreen, saved choices and the quit request are read back from
    /// it.
    /// </summary>
    readonly NullPlatform _platform = new();
    readonly World _world;
    readonly PlayerBot _bot;

    public MenuPlaythroughTests()
    {
        _world = new World(_platform, new SceneLibrary(ContentFixtures.RepositoryContent()), new PrefsStore(Path.Combine(_dir, "prefs.json"))) { ParseInBackground = World.ParseInline };
        _world.OpenSceneNow("MainMenu");
        _bot = new PlayerBot(new HeadlessHost(_world));
        _bot.WaitForScene("MainMenu");
    }

    public void Dispose()
    {
        _world.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the object's own name, not its path; null while nothing is selected.
    /// </summary>
    string? Focus => UISystem.Of(_world).KeyboardSelection?.SceneObject.Name;

    [Fact]
    public void The_keyboard_alone_opens_the_settings_turns_the_music_down_closes_them_and_quits()
    {
        _bot.Tap(Key.Down);
        Assert.Equal("Play", Focus);
        _bot.Tap(Key.Down);
        _bot.Tap(Key.Right);
        Assert.Equal("Settings", Focus);
        _bot.Tap(Key.Enter);
        Assert.True(_bot.IsShown("Canvas/SettingsPanel"));

        _bot.Tap(Key.Down);
        Assert.Equal("Slider", Focus);
        _bot.Tap(Key.Left);
        _bot.Tap(Key.Left);
        _bot.Tap(Key.Left);
        Assert.Equal(0.7f, AudioMix.Of(_world).MusicVolume, 3);
        _bot.Tap(Key.Down);
        _bot.Tap(Key.Down);
        Assert.Equal("Box", Focus);
        _bot.Tap(Key.Space);
        Assert.True(_platform.Fullscreen);

        _bot.Tap(Key.Escape);
        Assert.False(_bot.IsShown("Canvas/SettingsPanel"));
        // Exactly one save for the whole visit, although both the volume and fullscreen were
        // changed.
        Assert.Equal(1, _platform.ChoicesSaved);
        Assert.Equal("MainMenu", _bot.Scene);

        // Stops at Quit; the limit of 8 taps turns an unreachable button into a failed assert
        // instead of an endless loop.
        for (int i = 0; i < 8 && Focus != "Quit"; i++) _bot.Tap(Key.Tab);
        Assert.Equal("Quit", Focus);
        _bot.Tap(Key.Enter);
        // Nothing may wait through the bot after this: its Until throws once a quit is requested.
        Assert.True(_platform.QuitRequested);
    }

    [Fact]
    public void Resetting_progress_asks_first_and_then_erases_the_saved_game_but_keeps_level_one_open()
    {
        _world.Prefs.SetInt("Cash", 900);
        _world.Prefs.SetInt("LevelStatus4", 1);
        _world.Prefs.SetInt("Activity", 4);
        _bot.Click("Settings");
        _bot.Click("Canvas/SettingsPanel/Card/Reset");
        Assert.True(_bot.IsShown("Canvas/SettingsPanel/Confirm"));
        _bot.Click("Canvas/SettingsPanel/Confirm/Card/Keep");
        Assert.Equal(900, _world.Prefs.GetInt("Cash"));

        _bot.Click("Canvas/SettingsPanel/Card/Reset");
        _bot.Click("Canvas/SettingsPanel/Confirm/Card/Erase");
        Assert.True(_bot.IsShown("Canvas/SettingsPanel/Card/ResetDone"));
        // A second store opened on the same file shows what reached the disk, not what the running
        // game holds in memory.
        var saved = new PrefsStore(Path.Combine(_dir, "prefs.json"));
        Assert.Equal((0, 0, 0, 1), (saved.GetInt("Cash"), saved.GetInt("Activity"), saved.GetInt("LevelStatus4"), saved.GetInt("LevelStatus0")));
    }

    [Fact]
    public void The_level_list_ticks_each_treated_patient_and_lights_a_ward_for_each_of_the_ten_levels()
    {
        // Treating levels 1 to 3 opened levels 2 to 4.
        for (int i = 0; i <= 3; i++) _world.Prefs.SetInt("LevelStatus" + i, 1);
        _bot.Click("Play");
        _bot.WaitForScene("LevelSelect");

        var ticked = Enumerable.Range(1, 10).Where(n => _bot.IsShown($"Canvas/Grid/Level{n}/Open/Done")).ToArray();
        Assert.Equal(new[] { 1, 2, 3 }, ticked);
        // LevelStatus3 opens level 4 but nobody treated it, so 4 is in neither list: ticks end at
        // 3, locks start at 5.
        var locked = Enumerable.Range(1, 10).Where(n => _bot.IsShown($"Canvas/Wards/Row/Ward{n}/Lock")).ToArray();
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10 }, locked);
    }
}
