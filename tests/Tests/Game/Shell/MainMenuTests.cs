/*
 * Tests the main menu's links, rating, loading panel and missing-link alert, and the rating prompt
 * with its ad panel clean-up. The platform refuses every link but records its address along with
 * the stored RateUs value at that moment, which makes the order of saving and opening visible.
 * Where analytics matter, a loopback HTTP server receives the reports. Most menu methods are
 * called directly, and frames are stepped only where scene loading or start-up has to happen.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Net;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class MainMenuTests : IDisposable
{
    readonly FailingLinks _platform = new();
    readonly World _world;
    readonly ShellScenes _scenes = new ShellScenes().Add("MainMenu").Add("Levels");

    public MainMenuTests()
    {
        Log.ClearCapture();
        _world = new World(_platform, _scenes) { ParseInBackground = World.ParseInline };
        // The world is built from the platform, so its store can be handed over only afterwards;
        // it must be in place before a link is opened.
        _platform.Prefs = _world.Prefs;
    }

    public void Dispose()
    {
        // Analytics are stopped while the world they were started with still exists.
        AnalyticsFixture.Stop(_world);
        _world.Dispose();
    }

    [Fact]
    public void Links_open_as_set_and_rating_is_recorded_before_its_link_even_when_the_link_fails()
    {
        var menu = new SceneObject("Menu", _world).AddComponent<MainMenu>();
        menu.Rate = "market://details?id=x";
        menu.More = "https://example.test/more";
        menu.Policy = "https://example.test/policy";

        // All three records read RateUs=1 because the value is stored before the first link is
        // tried. Saving it afterwards would make the first record read 0. The refused link does
        // not undo it.
        menu.RateUs();
        menu.MoreGames();
        menu.PrivacyPolicy();

        Assert.Equal(["market://details?id=x (RateUs=1)", "https://example.test/more (RateUs=1)", "https://example.test/policy (RateUs=1)"], _platform.Opened);
        Assert.Equal(1, _world.Prefs.GetInt("RateUs"));
    }

    [Fact]
    public void A_link_that_cannot_be_opened_says_so_on_screen_with_its_address()
    {
        var alert = new SceneObject("LinkAlert", _world);
        // The alert starts hidden, so finding it active later shows that the failed link raised
        // it.
        alert.SetActive(false);
        var text = ShellScenes.Child(alert, "Text").AddComponent<Label>();
        var menu = new SceneObject("Menu", _world).AddComponent<MainMenu>();
        menu.Policy = "https://example.test/policy";
        menu.LinkAlert = alert;
        menu.LinkAlertText = text;
        menu.LinkAlertFormat = "Not opened: {0}";

        menu.PrivacyPolicy();
        Assert.True(alert.ActiveSelf);
        Assert.Equal("Not opened: https://example.test/policy", text.Text);

        menu.CloseLinkAlert();
        Assert.False(alert.ActiveSelf);
    }

    [Fact]
    public void Without_an_analytics_object_the_menu_logs_its_screen_and_the_error_line_and_carries_on()
    {
        new SceneObject("Menu", _world).AddComponent<MainMenu>();
        // Exactly two lines are expected, in this order; an exception at the missing analytics
        // object would not leave this log.
        _world.Step(0.016f);
        Assert.Equal(["MainMenu", "Analytic Error"], Log.Messages());
    }

    [Fact]
    public void A_menu_button_shows_the_loading_panel_and_loads_its_scene_and_a_missing_scene_gives_the_menu_back()
    {
        var panel = new SceneObject("Loading", _world);
        panel.SetActive(false);
        var menu = new SceneObject("Menu", _world).AddComponent<MainMenu>();
        menu.Loading = panel;

        // ShellScenes has no such name, so the load cannot resolve. One frame later the panel must
        // be down again, or the player would be stuck behind it.
        menu.SceneLoad("NoSuchScene");
        _world.Step(0.016f);
        Assert.False(panel.ActiveSelf);
        Assert.Contains(Log.Messages(), m => m.Contains("NoSuchScene"));

        // The lower-case name still finds "Levels" because scene names are matched without regard
        // to case. The panel must be up straight away, before any frame is stepped.
        menu.SceneLoad("levels");
        Assert.True(panel.ActiveSelf);
        Assert.True(ShellScenes.StepUntilScene(_world, "Levels"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_rating_prompt_opens_the_store_page_and_reports_it_only_when_POP_is_1(int pop)
    {
        using var server = new LoopbackHttpServer();
        var analytics = AnalyticsFixture.Start(_world, server.Endpoint);
        // The store is set before the prompt exists, so the value is there whenever the prompt
        // reads it.
        _world.Prefs.SetInt("POP", pop);
        var prompt = new SceneObject("Prompt", _world).AddComponent<MainMenuIH>();

        prompt.ShowRNow();

        // Waiting for delivery makes the counts below final. With POP at 0 there is nothing to
        // send and Flush still has to succeed.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(15)));
        if (pop == 0)
        {
            Assert.Equal(0, server.Received);
            Assert.Empty(_platform.Opened);
            return;
        }
        // The link failed to open here; the visit is still reported, after it.
        Assert.Equal(["https://play.google.com/store/apps/details?id=test (RateUs=0)"], _platform.Opened);
        // One prompt sends two reports, RU first and then RUR, and the store page's refusal stops
        // neither.
        Assert.Equal(2, server.Received);
        Assert.EndsWith("&cd=RU&qt=2500&z=185", server.Targets[0]);
        Assert.EndsWith("&cd=RUR&qt=2500&z=185", server.Targets[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Leaving_the_menu_tidies_its_ad_panels(int amazon)
    {
        _world.Prefs.SetInt("AmazonAds", amazon);
        // The panels are not handed to the prompt; they are plain root objects that it has to find
        // for itself. The order of the children matters, as the first child of "2" stays on while
        // the other two go off.
        var two = new SceneObject("2", _world);
        var twoKids = Enumerable.Range(0, 3).Select(i => ShellScenes.Child(two, "c" + i)).ToArray();
        var ban = new SceneObject("Ban", _world);
        ShellScenes.Child(ban, "b0");
        // The banner starts hidden, so it can only be showing afterwards if the clean-up switched
        // it on, which is expected when AmazonAds is 1.
        var banner = ShellScenes.Child(ban, "b1", active: false);
        var big = new SceneObject("Big", _world);
        ShellScenes.Child(big, "g0");
        var house = ShellScenes.Child(big, "g1");
        var inner = ShellScenes.Child(ShellScenes.Child(house, "g1.0"), "g1.0.0");
        var prompt = new SceneObject("Prompt", _world).AddComponent<MainMenuIH>();

        // Switching the prompt's object off is what sets off the clean-up, and the results are
        // checked without stepping a frame.
        prompt.SceneObject.SetActive(false);

        Assert.Equal([true, false, false], twoKids.Select(k => k.ActiveSelf));
        Assert.Equal(amazon == 1, banner.ActiveSelf);
        Assert.False(house.ActiveSelf);
        // ActiveSelf ignores parents, so the inner panel must have been switched off itself and
        // not merely hidden along with "g1".
        Assert.False(inner.ActiveSelf);
    }

    /// <summary>A platform whose link opener always fails, noting what the store said about rating at each call.</summary>
    sealed class FailingLinks : IPlatform
    {
        public List<string> Opened { get; } = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool IsMobile => false;
        public string DeviceId => "test-device";
        public string PackageId => "test";
        /// <summary>
        /// The network counts as reachable, so a link fails only because the opener refuses it.
        /// </summary>
        public bool NetworkReachable => true;
        public bool KeepScreenOn { get; set; }
        /// <summary>The store of the world it serves, read when a link opens.</summary>
        public PrefsStore? Prefs;
        public IAudioDevice Audio => NullAudioDevice.Instance;
        public bool QuitRequested => false;
        public float VibrationLeft => 0;
        /// <summary>
        /// The store is read during the call, before false is returned, so each entry shows what
        /// had been saved by then. Without a store the value would print as blank.
        /// </summary>
        public bool OpenUrl(string url) { Opened.Add($"{url} (RateUs={Prefs?.GetInt("RateUs")})"); return false; }
        public void Quit() { }
        public void Vibrate() { }
    }
}
