/*
 * Checks which banner goes up for the routing keys, how banners come down or are asked for again,
 * and which links the rating and more-games calls open. The banner tests set fill results on an
 * AdsRig, start it, and then call the static AddsCalling methods or the rig's scripts. They step
 * time before reading the headless screen, the prefs keys and the log. The link tests skip Start,
 * since settings and prefs are enough for them.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Net;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class AdBannerTests
{
    [Theory]
    [InlineData(false, false, "house")]
    [InlineData(true, false, "ironSource")]
    [InlineData(false, true, "AppLovin")]
    public void The_start_up_keys_choose_the_banner_network_of_every_position(bool ironSource, bool appLovin, string expected)
    {
        // All networks can fill here, so the flags alone decide: with both off the house strip
        // shows even though network banners were available.
        using var rig = new AdsRig().Fill(true).Start(new Adds { IronSourceBanner = ironSource, AppLovinBanner = appLovin });
        foreach (var position in new Action[] { rig.Admob.BannerTC, rig.Admob.BannerTR, rig.Admob.BannerTL, rig.Admob.BannerBR, rig.Admob.BannerBC, AddsCalling.Top_Banner })
        {
            position();
            rig.Run(0.2f);
            Assert.Equal(1, rig.Key("PAK"));
            // Joining the keys makes a second network visible: two banners up at once would give a
            // comma-separated name and fail the comparison.
            string up = rig.BanStrip.ActiveSelf ? "house" : string.Join(",", rig.Screen.Banners.Keys);
            Assert.Equal(expected, up);
            if (expected != "house") Assert.Equal(HeadlessAdScreen.BannerHeight, rig.Screen.TopInset);
        }
    }

    [Fact]
    public void Pannels_Banner_with_a_banner_up_takes_it_down_shows_nothing_and_leaves_PAK_at_1()
    {
        using var rig = new AdsRig().Fill(true).Start();
        AddsCalling.Top_Banner();
        Assert.True(rig.BanStrip.ActiveSelf);

        AddsCalling.Pannels_Banner();

        Assert.False(rig.BanStrip.ActiveSelf);
        Assert.Empty(rig.Screen.Banners);
        // PAK is still 1 with nothing on screen, so the key alone does not tell whether a banner
        // is up.
        Assert.Equal(1, rig.Key("PAK"));
    }

    [Fact]
    public void Hiding_takes_every_banner_down_once_and_a_failed_top_banner_falls_back_to_the_other_networks()
    {
        // The general Fill(true) comes first and the single exception after it, so only the
        // Audience Network's banner misses. The AppLovin flag then makes AppLovin the fall-back.
        using var rig = new AdsRig().Fill(true).Fill(AdNetworks.AudienceNetwork, AdKind.Banner, false).Start(new Adds { AppLovinBanner = true });
        Assert.Equal(0, rig.Key("PAK"));
        rig.View.ShowBannerTop();
        rig.Run(0.3f);
        Assert.Equal([AdNetworks.AppLovin], rig.Screen.Banners.Keys);
        Assert.Null(rig.View.adView);

        AddsCalling.Remove_Banner();
        Assert.Empty(rig.Screen.Banners);
        Assert.Equal(0, rig.Key("PAK"));
    }

    [Fact]
    public void The_top_banner_is_asked_for_again_when_the_window_turns_but_only_once_an_interstitial_request_started_it()
    {
        using var rig = new AdsRig().Fill(true).Start();
        // Turning the window before any interstitial request updates the stored orientation but
        // must not create an ad view.
        rig.Platform.ScreenWidth = 720;
        rig.Platform.ScreenHeight = 1280;
        rig.Run(0.3f);
        Assert.Null(rig.View.adView);
        Assert.Equal(DeviceOrientation.Portrait, rig.View.currentDeviceOrientation);

        AddsCalling.Show_Ads();
        rig.Run(0.2f);
        var before = rig.View.adView;
        Assert.NotNull(before);
        rig.Platform.ScreenWidth = 1280;
        rig.Platform.ScreenHeight = 720;
        rig.World.Step(AdsRig.Frame);
        // Compared by reference, because the turn has to replace the view object within one frame.
        // The banner itself loads during the run that follows.
        Assert.NotSame(before, rig.View.adView);
        rig.Run(0.2f);
        Assert.Equal(BannerPosition.Top, rig.Screen.Banners[AdNetworks.AudienceNetwork]);
        Assert.Contains("Banner loaded.", Log.Messages());
        Assert.Contains("Banner logged impression.", Log.Messages());
    }

    [Theory]
    [InlineData(0, "https://play.google.com/store/apps/details?id=com.example.clinic")]
    [InlineData(1, "amzn://apps/android?p=com.example.clinic")]
    public void The_rating_link_names_the_package_in_its_store_and_More_Games_opens_it_in_the_Amazon_build(int amazon, string link)
    {
        using var rig = new AdsRig();
        using var server = new LoopbackHttpServer();
        var analytics = AnalyticsFixture.Start(rig.World, server.Endpoint);
        rig.World.Settings.Set("app.packageId", "com.example.clinic");
        rig.World.Settings.Set("ads.MoreGamesURL", "https://example.test/more");
        rig.World.Prefs.SetInt("AmazonAds", amazon);

        AddsCalling.Show_Rating();
        AddsCalling.More_Games();

        Assert.Equal(amazon == 1 ? [link, link] : [link, "https://example.test/more"], rig.Platform.OpenedUrls);
        // Waits for the queued hits to be sent, so that the server's count below is final.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(15)));
        // Hits go with store links: the Amazon case opens the store link twice and sends 2, the
        // other opens it once, plus the plain more-games address, and sends 1.
        Assert.Equal(amazon == 1 ? 2 : 1, server.Received);
        Assert.All(server.Targets, t => Assert.EndsWith("&cd=RU&qt=2500&z=185", t));
        AnalyticsFixture.Stop(rig.World);
    }

    /// <summary>
    /// The names break in different ways: an added query parameter, a path step, and an empty first
    /// segment.
    /// </summary>
    [Theory]
    [InlineData("com.example.clinic&id=evil")]
    [InlineData("com.example.clinic/../x")]
    [InlineData(".com.example")]
    public void A_package_setting_that_is_no_package_name_opens_no_link(string package)
    {
        using var rig = new AdsRig();
        rig.World.Settings.Set("app.packageId", package);
        AddsCalling.Show_Rating();
        Assert.Empty(rig.Platform.OpenedUrls);
        Assert.Contains(Log.Messages(), m => m.StartsWith("store link not opened"));
    }

    [Fact]
    public void Without_a_package_setting_the_platforms_package_is_used_and_an_empty_more_games_link_opens_nothing()
    {
        using var rig = new AdsRig();
        rig.Platform.PackageId = "com.clinicrounds.game";
        AddsCalling.Show_Rating();
        AddsCalling.More_Games();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.clinicrounds.game"], rig.Platform.OpenedUrls);
    }
}
