/*
 * Plays the game through PlayerBot to check how adverts fit into it. The first class launches from
 * the splash scene with a private preferences file, fixed random seeds and each listed network set
 * to fill, then follows the menus with ads on or off. The second opens the ad test bench from the
 * main menu and presses its buttons in turn. In both, the bot drives the game, and the tests read
 * its record of ads, the preferences or the logged screens.
 */
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// The game with its ads, from launch, through the input layer only: every full-screen ad is closed as a player
/// closes it, a locked level is opened for a rewarded video, and with the "Ads" choice off only house ads appear.
/// </summary>
public sealed class AdPlaythroughTests : IDisposable
{
    /// <summary>
    /// The preferences are written here, so levels unlocked by an earlier run cannot change what a
    /// test finds locked.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("ads-playthrough").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (World world, PlayerBot bot) Launch(bool adsOn)
    {
        // The shipped test identifiers, with every network filling, so the run is the same every time.
        var settings = new Settings { Environment = _ => null };
        // The environment lookup set above returns null for each name, so variables on the machine
        // running the test do not alter the loaded settings.
        settings.Load(Path.Combine(ContentFixtures.RepositoryContent(), Settings.FileName));
        foreach (var key in new[] { "AdMob.interstitial", "AudienceNetwork.interstitial", "AudienceNetwork.rewarded", "AudienceNetwork.banner",
                     "ironSource.interstitial", "ironSource.rewarded", "ironSource.banner", "AppLovin.interstitial", "AppLovin.rewarded",
                     "AppLovin.banner", "VideoAds.interstitial", "VideoAds.rewarded" })
            settings.Set("ads.fill." + key, "1");
        var world = new World(new NullPlatform { AdsOn = adsOn }, new SceneLibrary(ContentFixtures.RepositoryContent()), new PrefsStore(Path.Combine(_dir, "prefs.json")), settings)
            { ParseInBackground = World.ParseInline };
        // The world and the ad screen each have their own random generator. Both need a fixed seed
        // for the same ads to come up in each run.
        world.Random.Seed(20261224);
        world.OpenSceneNow("Splash");
        var bot = new PlayerBot(new HeadlessHost(world));
        AdScreen.Of(world).Random.Seed(3);
        bot.WaitForScene("MainMenu", 10);
        return (world, bot);
    }

    [Fact]
    public void With_ads_on_the_player_closes_each_ad_opens_a_level_for_a_video_and_plays_on_below_the_banner()
    {
        var (world, bot) = Launch(adsOn: true);
        // Launch hands over the world inside a tuple, so the test disposes it through this second
        // name. That happens before Dispose deletes the folder with the preferences.
        using var scope = world;
        bot.Click("Play");
        bot.WaitForScene("LevelSelect");
        Assert.Contains(bot.AdsSeen, a => a.What == nameof(AdKind.Interstitial) && a.Network != "House");

        Assert.False(UIQuery.IsClickable(bot.Find("Level2")!));
        Assert.Equal("Watch an ad to unlock", bot.Read("Canvas/Grid/Level2/Locked/Unlock/Caption"));
        // The record of ads keeps growing, so a new one is detected by comparing with the count
        // taken before the click.
        int before = bot.AdsSeen.Count;
        bot.Click("Canvas/Grid/Level2/Locked/Unlock");
        // The level opens at the request, whatever the video does.
        Assert.True(UIQuery.IsClickable(bot.Find("Level2")!) || AdScreen.Of(world).CoversGame);
        bot.Until(() => bot.AdsSeen.Count > before, "the rewarded video to be watched");
        Assert.Equal(nameof(AdKind.RewardedVideo), bot.AdsSeen[^1].What);
        // The stored index is one less than the level's number: Level2 is LevelStatus1, and Level3
        // below is LevelStatus2.
        Assert.Equal(1, world.Prefs.GetInt("LevelStatus1"));
        Assert.True(UIQuery.IsClickable(bot.Find("Level2")!));

        bot.Click("Level1");
        bot.WaitForScene("GamePlay");
        SlicePlaythroughTests.TreatGrazedCheek(bot);
        bot.SeeResult("Panels/MissionComplete");
        before = bot.AdsSeen.Count;
        bot.Click("Panels/MissionComplete/Card/Next");
        // The level's object can be shown while loading still runs, so both conditions must hold
        // before the ads are counted.
        bot.Until(() => bot.IsShown("Activities/Level2") && !world.IsLoading, "level 2", 20);
        Assert.True(bot.AdsSeen.Count > before, "an interstitial on the way to the next patient");

        // The banner asked for with that interstitial sits at the top, and the HUD's buttons below it.
        var ads = AdScreen.Of(world);
        // The inset stays 0 until a banner is up. Reading the button's place earlier would compare
        // it with nothing and pass for the wrong reason.
        bot.Until(() => ads.TopInset > 0, "the top banner");
        // Gives the layout two frames to move the HUD down by the inset before its rectangle is
        // read.
        bot.Frames(2);
        var home = bot.Find("HUD/Controls/Home")!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(home.Y >= ads.TopInset, $"the Home button ({home}) is under the banner ({ads.TopInset} px)");
    }

    [Fact]
    public void With_ads_off_only_house_ads_appear()
    {
        // The networks are still set to fill, so their absence comes from the switched-off choice
        // and not from a lack of ads.
        var (world, bot) = Launch(adsOn: false);
        using var scope = world;
        bot.Click("Play");
        bot.WaitForScene("LevelSelect");
        bot.Click("Canvas/Grid/Level3/Locked/Unlock");
        bot.CloseAds();
        Assert.False(AdScreen.Of(world).CoversGame);
        Assert.Equal(1, world.Prefs.GetInt("LevelStatus2"));
        // Needed before the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(bot.AdsSeen);
        Assert.All(bot.AdsSeen, a => Assert.Equal("House", a.Network));
        Assert.Contains(bot.AdsSeen, a => a.What == "Big");
    }
}

/// <summary>The ad test bench, reached from the main menu by its key: both panels as the table gives them, and the native-ad scene and back.</summary>
public sealed class AdBenchPlaythroughTests
{
    [Fact]
    public void Each_button_fires_its_network_and_logs_its_screen_and_the_native_ad_scene_has_a_way_back()
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("MainMenu");
        var bot = new PlayerBot(new HeadlessHost(world));
        bot.WaitForScene("MainMenu");
        bot.Tap(Key.F9);
        bot.WaitForScene("AdsDebug");
        var screens = new List<string>();
        // Attached once the bench is open, so the list starts with the first button pressed.
        world.AnalyticsScreen = screens.Add;

        var indie = new[] { "Show_Admob", "Show_Vidly", "Show_FB_Inter", "ShowFBReward", "Show_Applovin", "Show_IronSource",
            "Show_IronSourceInter", "Show_Banners", "Show_IronLovingBanner" };
        // The buttons are read from a drawn frame, so one has to pass first. The same holds after
        // the tab is changed.
        bot.Frames(1);
        Assert.Equal(indie, bot.GuiButtons());
        foreach (var label in indie)
        {
            bot.ClickGui(label);
            // Closes whatever the button opened, so that an ad on screen does not stand in the way
            // of the next press.
            bot.CloseAds();
        }
        // Nine buttons give seven entries: the two banner buttons log no screen.
        Assert.Equal(new[] { "ADMOB", "Vidly", "Facebook Inter", "Facebook Reward", "AppLovin", "IronSource Reward", "IronSource Inter" }, screens);

        bot.Click("Canvas/GameTab");
        bot.Frames(1);
        Assert.Equal(new[] { "Show_Ads", "Show_Rewarded_Ads", "Show_Amazon_Ads", "Load FB Native Scene" }, bot.GuiButtons());
        bot.ClickGui("Load FB Native Scene");
        bot.WaitForScene("NativeAdScene");
        Assert.Equal("NativeAdScene", screens[^1]);
        Assert.Equal("Test Ad", bot.Read("Canvas/Native/Header/Badge/Text"));
        // Escape is the way back out of the native-ad scene, and it returns to the bench rather
        // than to the main menu.
        bot.Tap(Key.Escape);
        bot.WaitForScene("AdsDebug");
        bot.Click("Canvas/Back");
        bot.WaitForScene("MainMenu");
    }
}
