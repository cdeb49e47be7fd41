/*
 * Exercises the house ads, the player's ad setting and the ad moments in headless worlds. The
 * panel and banner tests build small object trees by hand, switch children on or off, and read the
 * result from the world's one AdScreen: whether it covers the game and how much of the top it
 * reserves. Where input or the held clock matters, a HeadlessHost runs the frames. The settings
 * test instead opens the real menu content and clicks through it with a bot. The ad moment tests
 * count requests against continuations.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using ClinicRounds.Tests.Playthrough;
using Xunit;

namespace ClinicRounds.Tests.Game.Ads;

/// <summary>The house panel of the menus, and the player's Ads choice in the settings.</summary>
public sealed class HouseAdTests
{
    /// <summary>
    /// Builds the holder with its children in a fixed order, which the tests rely on: child 1 is
    /// the panel and child 3 its close button, both hidden at first. HousePanel is added once the
    /// children exist. The caller must dispose the world.
    /// </summary>
    static (World world, SceneObject holder) PanelWorld()
    {
        var world = new World(new NullPlatform());
        var holder = new SceneObject("IH_Complete", world);
        foreach (var name in new[] { "Click", "Panel", "Chime", "Close" })
        {
            var child = new SceneObject(name, world);
            child.Transform.SetParent(holder.Transform);
            if (name is "Panel" or "Close") child.SetActive(false);
        }
        holder.AddComponent<HousePanel>();
        return (world, holder);
    }

    [Fact]
    public void A_screen_shows_the_panel_exactly_on_its_draw_of_one_and_a_panel_already_up_stays_with_mine_one()
    {
        var (world, holder) = PanelWorld();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the world at the end of the test.
        using var scope = world;
        // A fixed seed makes the forty draws below the same on every run.
        AdScreen.Of(world).Random.Seed(11);
        var screen = new SceneObject("Menu", world);
        var controller = screen.AddComponent<BigImageController>();
        var panel = holder.Transform.GetChild(1).SceneObject;
        var close = holder.Transform.GetChild(3).SceneObject;
        var draws = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // Both are hidden again before each round, because a panel still up from the last
            // round would be kept instead of drawn for.
            panel.SetActive(false); close.SetActive(false);
            // Switching the screen off and on is what makes the controller draw again, as
            // reopening a menu would.
            screen.SetActive(false); screen.SetActive(true);
            draws.Add(controller.mine);
            Assert.Equal(controller.mine == 1, panel.ActiveSelf);
            Assert.Equal(panel.ActiveSelf, close.ActiveSelf);
        }
        // All three values turned up, so the loop has checked both the showing and the non-showing
        // case.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, draws);

        // Up already (with its close button hidden by hand): kept, counted as this time's draw, nothing new drawn.
        panel.SetActive(true); close.SetActive(false);
        // Ten repeats matter because a fresh draw could give 1 by chance once, but hardly ten
        // times running.
        for (int i = 0; i < 10; i++)
        {
            screen.SetActive(false); screen.SetActive(true);
            Assert.Equal(1, controller.mine);
            Assert.True(panel.ActiveSelf);
        }
        Assert.Same(panel, controller.inhouse);
    }

    [Fact]
    public void The_panel_holds_the_menu_while_up_and_Esc_closes_it()
    {
        var (world, holder) = PanelWorld();
        using var scope = world;
        var host = new HeadlessHost(world);
        // Shown by hand, so the test does not depend on a lucky draw.
        holder.Transform.GetChild(1).SceneObject.SetActive(true);
        holder.Transform.GetChild(3).SceneObject.SetActive(true);
        host.RunFrames(2);
        Assert.True(AdScreen.Of(world).CoversGame);
        Assert.True(world.Clock.Held);
        // The key is down for one frame and then released; the two frames after it let the closing
        // reach the clock, which must run again.
        world.Input.SetKey(Key.Escape, true);
        host.RunFrames(1);
        world.Input.SetKey(Key.Escape, false);
        host.RunFrames(2);
        Assert.False(holder.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(holder.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.False(world.Clock.Held);
    }

    [Fact]
    public void The_house_banner_keeps_the_top_clear_without_holding_the_game()
    {
        using var world = new World(new NullPlatform());
        var ban = new SceneObject("Ban", world);
        new SceneObject("Click", world).Transform.SetParent(ban.Transform);
        var strip = new SceneObject("Strip", world);
        strip.Transform.SetParent(ban.Transform);
        strip.SetActive(false);
        ban.AddComponent<HouseBanner>();
        var host = new HeadlessHost(world);
        host.RunFrames(1);
        // The strip exists but is hidden, so it reserves nothing; only a visible strip takes its
        // 50 units.
        Assert.Equal(0f, AdScreen.Of(world).TopInset);
        strip.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(50f, AdScreen.Of(world).TopInset);
        Assert.False(AdScreen.Of(world).CoversGame);
        Assert.False(world.Clock.Held);
        // The strip's own active flag stays on here; hiding its parent must be enough to give the
        // space back.
        ban.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(0f, AdScreen.Of(world).TopInset);
    }

    [Fact]
    public void The_Ads_box_in_the_settings_shows_and_keeps_the_players_choice()
    {
        var platform = new NullPlatform();
        // Loads the repository's own content, so renaming or moving the objects in the paths below
        // breaks this test. Parsing runs inline rather than in the background.
        using var world = new World(platform, new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("MainMenu");
        var bot = new PlayerBot(new HeadlessHost(world));
        bot.WaitForScene("MainMenu");
        bot.Click("Settings");
        var box = bot.Find("Canvas/SettingsPanel/Card/Ads/Box")!.GetComponent<Toggle>()!;
        Assert.True(box.IsOn);
        bot.Click("Canvas/SettingsPanel/Card/Ads/Box");
        // The platform's flag changes with the click itself, while the save is counted after Done,
        // and only once for the visit.
        Assert.False(platform.AdsOn);
        bot.Click("Canvas/SettingsPanel/Card/Done");
        Assert.Equal(1, platform.ChoicesSaved);

        bot.Click("Settings");
        Assert.False(box.IsOn);
    }
}

/// <summary>An ad moment (Play, Next) asks for its ad only when the player is free, and always goes on: after the ad, or at once.</summary>
public sealed class AdMomentTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    readonly HeadlessHost _host;
    readonly AdMoment _moment;
    int _requests, _goneOn;

    public AdMomentTests()
    {
        _host = new HeadlessHost(_world);
        var o = new SceneObject("Moment", _world);
        _moment = o.AddComponent<AdMoment>();
        // Stands in for a menu's wiring: the request opens a full-screen ad and ignores its
        // closing callback, so going on must come from the moment itself noticing that the ad has
        // gone.
        _moment.Request.AddListener(() =>
        {
            _requests++;
            AdScreen.Of(_world).ShowFullScreen("AdMob", AdKind.Interstitial, _ => { });
        });
        _moment.Then.AddListener(() => _goneOn++);
        AdScreen.Of(_world).CloseDelay = 0.5f;
        _host.RunFrames(1);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_game_goes_on_only_once_the_ad_it_asked_for_is_closed()
    {
        _moment.Interstitial();
        // A second press while the first is pending must neither ask for another ad nor make the
        // game go on twice.
        _moment.Interstitial();
        _host.RunFrames(40);
        // The ad is still up after forty frames, so time alone does not release the game; only
        // closing it does.
        Assert.Equal((1, 0), (_requests, _goneOn));
        _host.RunFrames(1);
        AdScreen.Of(_world).Close();
        _host.RunFrames(2);
        Assert.Equal((1, 1), (_requests, _goneOn));
    }

    [Fact]
    public void While_a_conversation_is_open_or_the_pointer_is_held_no_ad_is_asked_for()
    {
        var talk = new SceneObject("Dialogue", _world).AddComponent<DialogueManager>();
        talk.Dialoging(true);
        _moment.Interstitial();
        // The conversation is closed again so that the second attempt is blocked by the held
        // pointer alone.
        talk.Dialoging(false);

        _world.Input.SetMouseButton(0, true);
        _host.RunFrames(1);
        _moment.Interstitial();
        // Neither attempt asked for an ad, yet both went on at once without a further frame.
        Assert.Equal((0, 2), (_requests, _goneOn));
    }
}
