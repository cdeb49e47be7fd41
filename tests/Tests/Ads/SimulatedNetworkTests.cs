/*
 * Drives the simulated ad networks through their own calls and compares what they report with what
 * the headless screen recorded in Shown and Banners. Time moves only when a test steps the world,
 * so loads finish and callbacks arrive during those steps. The constructor sets loads to 0.2 s,
 * which is why a 0.4 s run is enough to settle them.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Ads;

public sealed class SimulatedNetworkTests : IDisposable
{
    readonly NullPlatform _platform = new();
    readonly World _world;
    readonly HeadlessAdScreen _screen;
    const float Frame = 1f / 60f;

    /// <summary>
    /// The captured log is static and outlives a world, so it is cleared first; otherwise a search
    /// for a message could find one from an earlier test. The cast is how the tests reach the
    /// recorded lists, and it throws if the world comes with another kind of screen.
    /// </summary>
    public SimulatedNetworkTests()
    {
        Log.ClearCapture();
        _world = new World(_platform);
        _world.Settings.Set("ads.loadSeconds", "0.2");
        _screen = (HeadlessAdScreen)_world.Ads.Screen;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps until the summed time reaches the target, so it runs at least that long: 0.4 s is
    /// about 24 frames.
    /// </summary>
    void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) _world.Step(Frame);
    }

    [Fact]
    public void A_load_takes_its_time_reports_on_a_later_frame_and_the_ad_shows_once_labelled_by_network_and_kind()
    {
        var ad = _world.Ads.AdMob.CreateInterstitial("unit");
        var heard = new List<string>();
        ad.OnAdLoaded += () => heard.Add("loaded@" + _world.Clock.FrameCount);
        ad.OnAdOpening += () => heard.Add("opening");
        ad.OnAdClosed += () => heard.Add("closed");
        ad.LoadAd();
        // One frame is about 0.017 s of the 0.2 s load, so the ad cannot be ready yet.
        _world.Step(Frame);
        Assert.False(ad.IsLoaded());

        Run(0.3f);
        Assert.True(ad.IsLoaded());
        Assert.Single(heard);

        long shownAt = _world.Clock.FrameCount;
        ad.Show();
        // Show itself reports nothing: past the load message the list is still empty, and the
        // opening is heard on the next step. The loaded ad, however, is used up at once.
        Assert.Empty(heard.Skip(1));
        Assert.False(ad.IsLoaded());
        Assert.Equal([(AdNetworks.AdMob, AdKind.Interstitial)], _screen.Shown);
        _world.Step(Frame);
        Assert.Equal("opening", heard[^1]);

        // With its ad already spent, a second Show adds nothing to the screen's record.
        ad.Show();
        Assert.Single(_screen.Shown);
        Run(1.2f);
        Assert.Equal("closed", heard[^1]);
        Assert.False(_screen.IsShowing);
    }

    [Theory]
    [InlineData(1.0, true, true)]
    [InlineData(0.0, true, false)]
    [InlineData(1.0, false, false)]
    public void Fill_follows_the_rate_and_the_players_ads_choice(double rate, bool adsOn, bool fills)
    {
        _platform.AdsOn = adsOn;
        // The setting is text, so the invariant culture keeps the decimal point the same on all
        // machines.
        _world.Settings.Set(AdNetworks.FillSetting(AdNetworks.AudienceNetwork, AdKind.Interstitial), rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ad = _world.Ads.AudienceNetwork.CreateInterstitial("1_2");
        string? error = null;
        bool loaded = false;
        ad.Loaded += () => loaded = true;
        ad.Failed += e => error = e;
        ad.Load();
        Run(0.4f);
        // A load ends in exactly one way: a fill leaves the error null, a miss leaves loaded
        // false. With ads turned off, even a rate of 1 misses.
        Assert.Equal(fills, loaded);
        Assert.Equal(fills ? null : "No fill", error);
    }

    [Fact]
    public void Seeded_draws_repeat_and_a_rate_in_between_gives_both_outcomes()
    {
        // Builds a world of its own so that the seeded draws start from the beginning again. With
        // a load time of 0, one step settles a load, and 24 loads give a string of 24 ones and
        // zeros.
        string Draws()
        {
            using var world = new World();
            world.Settings.Set("ads.seed", "7");
            world.Settings.Set("ads.loadSeconds", "0");
            world.Ads.SetFill(AdNetworks.AdMob, AdKind.Interstitial, 0.5);
            var result = "";
            for (int i = 0; i < 24; i++)
            {
                var ad = world.Ads.AdMob.CreateInterstitial("unit");
                ad.LoadAd();
                world.Step(Frame);
                result += ad.IsLoaded() ? "1" : "0";
            }
            return result;
        }
        var first = Draws();
        Assert.Equal(first, Draws());
        // A rate of 0.5 that was treated as all or nothing would give 24 equal digits and still
        // repeat, so both digits are looked for.
        Assert.Contains('0', first);
        Assert.Contains('1', first);
    }

    [Fact]
    public void While_one_full_screen_ad_is_up_every_other_show_is_a_miss_and_keeps_its_ad()
    {
        _world.Ads.IronSource.Init("k");
        _world.Ads.IronSource.LoadInterstitial();
        _world.Ads.AppLovin.SetSdkKey("key");
        _world.Ads.AppLovin.InitializeSdk();
        _world.Ads.AppLovin.PreloadInterstitial();
        _world.Ads.VideoAds.Initialize("1234567", testMode: true);
        Run(0.4f);
        // No load call was made for this rewarded video: Init alone has fetched it.
        Assert.True(_world.Ads.IronSource.IsRewardedVideoAvailable());

        // The first show takes the screen and the three after it are turned away. The video
        // network answers its refusal with Failed, and the refused ads remain loaded for a later
        // try.
        _world.Ads.IronSource.ShowInterstitial();
        _world.Ads.AppLovin.ShowInterstitial();
        _world.Ads.IronSource.ShowRewardedVideo();
        AdResult? video = null;
        _world.Ads.VideoAds.Show("video", r => video = r);
        _world.Step(Frame);

        Assert.Equal([(AdNetworks.IronSource, AdKind.Interstitial)], _screen.Shown);
        Assert.Equal(AdResult.Failed, video);
        Assert.True(_world.Ads.AppLovin.HasPreloadedInterstitial());
        Assert.True(_world.Ads.IronSource.IsRewardedVideoAvailable());
        Assert.True(_world.Ads.VideoAds.IsReady("video"));
    }

    [Fact]
    public void The_video_network_reports_how_its_ad_ended_and_its_placements_load_again_by_themselves()
    {
        _world.Ads.VideoAds.Initialize("1234567", testMode: false);
        Run(0.4f);
        var results = new List<AdResult>();
        // Tells the headless screen how the next ad is to end, so the result heard below must have
        // come through from the screen.
        _screen.Outcome = AdResult.Skipped;
        _world.Ads.VideoAds.Show(null, results.Add);
        Assert.Equal((AdNetworks.VideoAds, AdKind.RewardedVideo), _screen.Shown[^1]);
        Assert.False(_world.Ads.VideoAds.IsReady(""));
        // Long enough for the ad to close and for another 0.2 s load, which no call here asks for.
        Run(1.3f);
        Assert.Equal([AdResult.Skipped], results);
        Assert.True(_world.Ads.VideoAds.IsReady(null));
    }

    [Fact]
    public void Nothing_is_reported_from_a_disposed_ad_or_one_whose_owner_is_gone_and_a_throwing_callback_is_logged()
    {
        var owner = new SceneObject("Owner", _world);
        var kept = _world.Ads.AudienceNetwork.CreateRewardedVideo("1_2");
        var disposed = _world.Ads.AudienceNetwork.CreateRewardedVideo("1_2");
        var orphan = _world.Ads.AudienceNetwork.CreateRewardedVideo("1_2");
        // Ties this ad to the owner's life, so destroying the owner must silence it just as
        // Dispose silences the other.
        orphan.Register(owner);
        var heard = new List<string>();
        // Notes its call before throwing. The exception must be logged and not escape the step, or
        // Run would fail the test.
        kept.Loaded += () => { heard.Add("kept"); throw new InvalidOperationException("boom"); };
        disposed.Loaded += () => heard.Add("disposed");
        orphan.Loaded += () => heard.Add("orphan");
        foreach (var ad in new[] { kept, disposed, orphan }) ad.Load();
        // Both go after Load was called and before a frame has run, so their reports are still
        // pending and have to be dropped.
        disposed.Dispose();
        GameScript.Destroy(owner);
        Run(0.4f);
        Assert.Equal(["kept"], heard);
        Assert.Contains(Log.Messages(), m => m.Contains("boom"));
    }

    [Fact]
    public void Banners_show_once_loaded_at_their_edge_and_hide()
    {
        var lovin = _world.Ads.AppLovin;
        lovin.SetSdkKey("key");
        lovin.InitializeSdk();
        lovin.ShowAd(IAppLovinSdk.AD_POSITION_CENTER, IAppLovinSdk.AD_POSITION_TOP);
        _world.Ads.IronSource.Init("k", IIronSourceSdk.BANNER);
        _world.Ads.IronSource.LoadBanner(IronSourceBannerSize.Banner, BannerPosition.Bottom);
        _world.Ads.IronSource.DisplayBanner();
        var view = _world.Ads.AudienceNetwork.CreateBanner("1_2", 50);
        // This network's banner is shown from its own loaded callback, whereas the other two were
        // asked to show before loading and must remember it.
        view.Loaded += () => view.Show(BannerPosition.Top);
        view.Load();
        Assert.Empty(_screen.Banners);

        Run(0.4f);
        Assert.Equal(BannerPosition.Top, _screen.Banners[AdNetworks.AppLovin]);
        Assert.Equal(BannerPosition.Bottom, _screen.Banners[AdNetworks.IronSource]);
        Assert.Equal(BannerPosition.Top, _screen.Banners[AdNetworks.AudienceNetwork]);
        // Two networks hold a banner at the top, yet the inset is a single banner height: they are
        // not stacked.
        Assert.Equal(HeadlessAdScreen.BannerHeight, _screen.TopInset);

        // The networks take their banners down by different calls, and the screen is clear at
        // once, without a step.
        lovin.HideAd();
        _world.Ads.IronSource.DestroyBanner();
        view.Dispose();
        Assert.Empty(_screen.Banners);
        Assert.Equal(0f, _screen.TopInset);
    }
}
