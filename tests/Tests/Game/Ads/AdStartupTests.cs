/*
 * Checks what start-up leaves behind: the routing keys in prefs, a first ad ready in the networks,
 * and scripts that survive scene loads without duplicates. Most tests prepare prefs or settings on
 * an AdsRig, call Start with an Adds holding the designer flags, and read the keys back. That
 * preparation has to come before Start, which reads the flags and writes the keys. The last test
 * needs no start-up and only steps time.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class AdStartupTests
{
    /// <summary>
    /// SmartBanner wins over TopBanner (both set gives banner 1, top alone 2). IronSourceBanner
    /// likewise wins over AppLovinBanner. The winner's key becomes 1 and the other key is left
    /// alone, and with neither flag both keys become 0.
    /// </summary>
    [Theory]
    // SmartBanner, TopBanner, IronSourceBanner, AppLovinBanner, IsAmazon → banner, IronSource, AppLovin, AmazonAds
    // (the two banner keys start at 5: a flag that leaves one unchanged shows it).
    [InlineData(false, false, false, false, false, 0, 0, 0, 0)]
    [InlineData(true, true, false, false, false, 1, 0, 0, 0)]
    [InlineData(false, true, true, false, true, 2, 1, 5, 1)]
    [InlineData(false, false, true, true, false, 0, 1, 5, 0)]
    [InlineData(false, false, false, true, true, 0, 5, 1, 1)]
    public void Start_up_writes_the_routing_keys_from_the_designer_flags(bool smart, bool top, bool ironSource, bool appLovin, bool amazon,
        int banner, int ironKey, int lovinKey, int amazonKey)
    {
        using var rig = new AdsRig();
        var prefs = rig.World.Prefs;
        foreach (var key in new[] { "IronSource", "AppLovin" }) prefs.SetInt(key, 5);
        // Set to 9 so that the expected 1, 1 and 0 can only come from start-up.
        foreach (var key in new[] { "Show_Ads", "POP", "PAK" }) prefs.SetInt(key, 9);

        rig.Start(new Adds { SmartBanner = smart, TopBanner = top, IronSourceBanner = ironSource, AppLovinBanner = appLovin, IsAmazon = amazon });

        Assert.Equal((banner, ironKey, lovinKey, amazonKey), (rig.Key("banner"), rig.Key("IronSource"), rig.Key("AppLovin"), rig.Key("AmazonAds")));
        Assert.Equal((1, 1, 0), (rig.Key("Show_Ads"), rig.Key("POP"), rig.Key("PAK")));
        Assert.True(rig.Platform.KeepScreenOn);
    }

    [Theory]
    [InlineData("true", false, 1)]
    [InlineData("false", true, 0)]
    [InlineData("", true, 1)]
    public void The_store_flavour_setting_overrides_the_designer_flag_when_set(string setting, bool flag, int amazonAds)
    {
        using var rig = new AdsRig();
        // Set before Start, because that is when the flavour is decided. "false" over a true flag
        // gives 0, so the setting works in both directions.
        rig.World.Settings.Set("ads.IsAmazon", setting);
        rig.Start(new Adds { IsAmazon = flag });
        Assert.Equal(amazonAds, rig.Key("AmazonAds"));
    }

    [Fact]
    public void Start_up_starts_every_network_so_each_has_an_ad_ready_and_no_identifier_reaches_the_log()
    {
        using var rig = new AdsRig().Fill(true).Start();
        var ads = rig.World.Ads;
        Assert.True(ads.IronSource.IsInterstitialReady());
        Assert.True(ads.IronSource.IsRewardedVideoAvailable());
        Assert.True(ads.AppLovin.HasPreloadedInterstitial());
        Assert.True(ads.AppLovin.IsIncentInterstitialReady());
        Assert.True(ads.VideoAds.IsReady("video"));
        Assert.True(rig.Fb.isLoaded);
        // The Audience Network's rewarded video is the exception: it loads on the first rewarded
        // request.
        Assert.False(rig.Fb.isRewardLoaded);

        // Requests are made as well, so the log searched below covers showing and reloading, not
        // only start-up.
        AddsCalling.Show_Ads();
        AddsCalling.Show_Rewarded_Ads();
        rig.Run(1.5f);
        foreach (var id in new[] { "ads.AdmobInterstitialId", "ads.VidlyAdId", "ads.FBInit", "ads.FBRewarded", "ads.FBBanner", "ads.Appkey", "ads.AppLovinSdkKey" })
        {
            var value = rig.World.Settings.Get(id);
            Assert.DoesNotContain(Log.Messages(), m => m.Contains(value));
        }
    }

    [Fact]
    public void The_start_up_and_AdMob_scripts_outlive_scene_loads_a_second_copy_removes_itself_and_scene_ads_go_with_their_scene()
    {
        var scenes = new ShellScenes().Add("Launch").Add("Next", s =>
        {
            ShellScenes.Root(s, "AdmobScript").AddComponent<AdmobScript>();
            // IsAmazon is true only on this second copy. If it ran its start-up before removing
            // itself, AmazonAds would become 1 and the check for 0 below would fail.
            ShellScenes.Root(s, "Adds").AddComponent(new Adds { IsAmazon = true });
        });
        using var rig = new AdsRig();
        rig.World.Scenes = scenes;
        rig.World.OpenSceneNow("Launch");
        rig.Start();
        var admob = rig.Admob;

        rig.World.LoadScene("Next");
        Assert.True(ShellScenes.StepUntilScene(rig.World, "Next"));
        // Gives the duplicates a frame to remove themselves before they are counted.
        rig.World.Step(AdsRig.Frame);

        Assert.Same(admob, AdmobScript.instance);
        Assert.True(rig.Adds.IsAlive);
        Assert.Single(rig.World.FindAll<AdmobScript>());
        Assert.Single(rig.World.FindAll<Adds>());
        Assert.Equal(0, rig.Key("AmazonAds"));
        Assert.Null(InterstitialAdTest.instance);
        Assert.Contains("InterstitialAdTest was destroyed!", Log.Messages());
    }

    [Fact]
    public void The_more_apps_list_is_refreshed_every_31_seconds()
    {
        using var rig = new AdsRig();
        new SceneObject("MoreApps", rig.World).AddComponent<DOYU>();
        // Steps in tenths of a second. Adding 0.5 before the cast rounds to the nearest count, so
        // a product just under a whole number loses no step.
        void Run(float seconds) { for (int i = 0; i < (int)(seconds * 10 + 0.5f); i++) rig.World.Step(0.1f); }
        // The clock reaches 30.5, 31.5 and 62.5 seconds against refreshes due at 31 and 62. The
        // half-second margins absorb the rounding error of adding up 0.1.
        Run(30.5f);
        Assert.Equal(0, rig.World.Ads.MoreApps.Refreshes);
        Run(1f);
        Assert.Equal(1, rig.World.Ads.MoreApps.Refreshes);
        Run(31f);
        Assert.Equal(2, rig.World.Ads.MoreApps.Refreshes);
    }
}
