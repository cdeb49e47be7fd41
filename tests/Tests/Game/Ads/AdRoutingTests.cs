/*
 * Checks which ad a full-screen request ends up showing, given what filled, the routing keys and
 * the store. Routed runs a request in a new AdsRig and names the outcome, and Expected works out
 * the same name from an order table, so the two can be compared over all fill combinations. The
 * remaining tests set up single situations by hand: key values, ads switched off, an ad already
 * up, a drag, a conversation or missing scripts. Keys changed by a test are set after Start,
 * because start-up writes them itself.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class AdRoutingTests
{
    const AdKind I = AdKind.Interstitial, R = AdKind.RewardedVideo;

    // Every network and kind a full-screen request can reach; the video network's "video" placement is its
    // skippable (interstitial) kind.
    static readonly (string Network, AdKind Kind)[] Sources =
    {
        (AdNetworks.AdMob, I), (AdNetworks.AudienceNetwork, I), (AdNetworks.AudienceNetwork, R), (AdNetworks.IronSource, I),
        (AdNetworks.IronSource, R), (AdNetworks.VideoAds, I), (AdNetworks.AppLovin, I), (AdNetworks.AppLovin, R),
    };

    /// <summary>
    /// The order for interstitial requests. The Audience Network's rewarded video is absent, so if
    /// only that filled, the house ad shows. For AppLovin the rewarded video comes before the
    /// interstitial.
    /// </summary>
    static readonly (string, AdKind)[] InterstitialOrder =
    {
        (AdNetworks.AdMob, I), (AdNetworks.AudienceNetwork, I), (AdNetworks.IronSource, I), (AdNetworks.VideoAds, I),
        (AdNetworks.IronSource, R), (AdNetworks.AppLovin, R), (AdNetworks.AppLovin, I),
    };

    /// <summary>
    /// The order for rewarded requests. AdMob and the interstitials of the Audience Network and
    /// ironSource are absent, so a fill there alone still ends at the house ad.
    /// </summary>
    static readonly (string, AdKind)[] RewardedOrder =
    {
        (AdNetworks.AudienceNetwork, R), (AdNetworks.IronSource, R), (AdNetworks.VideoAds, I), (AdNetworks.AppLovin, R), (AdNetworks.AppLovin, I),
    };

    /// <summary>
    /// Bit b of fills stands for Sources[b]: 0b00001001 fills only the AdMob interstitial (bit 0)
    /// and the ironSource interstitial (bit 3). Reordering Sources changes what each mask means.
    /// </summary>
    static string Routed(int fills, bool amazon, Action request, bool secondRequest = false)
    {
        using var rig = new AdsRig();
        // Fills are set before Start, since the networks load their first ads during start-up.
        for (int b = 0; b < Sources.Length; b++) rig.Fill(Sources[b].Network, Sources[b].Kind, (fills & (1 << b)) != 0);
        rig.Start(new Adds { IsAmazon = amazon });
        // The first request only starts loads. The run gives them time and lets a shown ad end,
        // then the record of shown ads and the house panel are cleared so that Outcome reports the
        // second request alone.
        if (secondRequest)
        {
            request();
            rig.Run(1f);
            rig.Screen.Shown.Clear();
            rig.BigPanel.SetActive(false);
        }
        request();
        rig.World.Step(AdsRig.Frame);
        return rig.Outcome();
    }

    static string Expected(int fills, (string, AdKind)[] order)
    {
        // Takes the first source in the order whose bit is set. For 0b00110000 (bits 4 and 5) the
        // interstitial order gives the video network and the rewarded order gives ironSource
        // rewarded. A pair missing from Sources gives index -1, and 1 << -1 is the top bit, which
        // these masks do not set, so it would be skipped silently.
        foreach (var source in order)
            if ((fills & (1 << Array.IndexOf(Sources, source))) != 0) return AdsRig.Name(source.Item1, source.Item2);
        return "house";
    }

    [Fact]
    public void Google_Play_with_the_start_up_keys_shows_the_first_network_in_each_chain_that_filled_for_every_combination()
    {
        // Mismatches are collected rather than asserted one by one, so a single run lists each
        // failing mask.
        var wrong = new List<string>();
        // Eight sources give 256 masks, each tried in fresh rigs for both kinds of request.
        for (int fills = 0; fills < 1 << Sources.Length; fills++)
        {
            var inter = Routed(fills, amazon: false, AddsCalling.Show_Ads);
            if (inter != Expected(fills, InterstitialOrder)) wrong.Add($"fills {fills:b8} interstitial: {inter}, expected {Expected(fills, InterstitialOrder)}");
            // The Audience Network's rewarded video first loads on the first rewarded request of a scene.
            var reward = Routed(fills, amazon: false, AddsCalling.Show_Rewarded_Ads, secondRequest: true);
            if (reward != Expected(fills, RewardedOrder)) wrong.Add($"fills {fills:b8} rewarded: {reward}, expected {Expected(fills, RewardedOrder)}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_first_rewarded_request_of_a_scene_finds_no_Audience_Network_video_yet()
    {
        int onlyAudienceNetwork = 1 << Array.IndexOf(Sources, (AdNetworks.AudienceNetwork, R));
        // The miss in this request starts the load, which is why the same fill serves the second
        // request below.
        Assert.Equal("house", Routed(onlyAudienceNetwork, amazon: false, AddsCalling.Show_Rewarded_Ads));
        Assert.Equal("Audience Network rewarded", Routed(onlyAudienceNetwork, amazon: false, AddsCalling.Show_Rewarded_Ads, secondRequest: true));
    }

    [Theory]
    [InlineData(true, true, "AppLovin rewarded")]
    [InlineData(false, true, "AppLovin interstitial")]
    [InlineData(true, false, "AppLovin rewarded")]
    [InlineData(false, false, "house")]
    public void Amazon_sends_both_kinds_to_AppLovin_then_the_house_ad_whatever_else_filled(bool rewarded, bool interstitial, string expected)
    {
        int fills = (1 << Sources.Length) - 1;
        // Starts from all eight bits (255) and clears AppLovin's two, leaving 63, then sets them
        // again as the case asks: rewarded alone gives 191. The other networks stay filled to show
        // that Amazon ignores them.
        fills &= ~(1 << Array.IndexOf(Sources, (AdNetworks.AppLovin, R)));
        fills &= ~(1 << Array.IndexOf(Sources, (AdNetworks.AppLovin, I)));
        if (rewarded) fills |= 1 << Array.IndexOf(Sources, (AdNetworks.AppLovin, R));
        if (interstitial) fills |= 1 << Array.IndexOf(Sources, (AdNetworks.AppLovin, I));

        Assert.Equal(expected, Routed(fills, amazon: true, AddsCalling.Show_Ads));
        Assert.Equal(expected, Routed(fills, amazon: true, AddsCalling.Show_Rewarded_Ads));
        Assert.Equal(expected, Routed(fills, amazon: true, AddsCalling.Amazon_Show_Ads));
    }

    [Fact]
    public void The_house_interstitial_shows_its_panel_and_the_picture_inside_it()
    {
        using var rig = new AdsRig().Fill(false).Start();
        AddsCalling.Show_Ads();
        Assert.True(rig.BigPanel.ActiveSelf);
        Assert.True(rig.BigPicture.ActiveSelf);
        Assert.Empty(rig.Screen.Shown);
    }

    [Fact]
    public void With_the_players_ads_choice_off_the_keys_stay_as_they_are_and_only_the_house_ad_shows()
    {
        using var rig = new AdsRig().Fill(true);
        // Switched off before Start, so start-up already runs with the player's choice in force.
        rig.Platform.AdsOn = false;
        rig.Start();
        Assert.Equal((1, 1), (rig.Key("Show_Ads"), rig.Key("POP")));

        AddsCalling.Show_Ads();
        rig.Run(0.3f);
        Assert.Equal("house", rig.Outcome());
        // Hidden again, so that the next "house" can only come from the rewarded request.
        rig.BigPanel.SetActive(false);
        AddsCalling.Show_Rewarded_Ads();
        Assert.Equal("house", rig.Outcome());
        Assert.Empty(rig.Screen.Banners);
    }

    [Fact]
    public void Show_Ads_2_shows_no_full_screen_ad_but_still_refreshes_the_top_banner()
    {
        using var rig = new AdsRig().Fill(true).Start();
        rig.World.Prefs.SetInt("Show_Ads", 2);

        AddsCalling.Show_Ads();
        rig.Run(0.3f);

        Assert.Equal("none", rig.Outcome());
        Assert.True(rig.View.isStart);
        Assert.Equal(BannerPosition.Top, rig.Screen.Banners[AdNetworks.AudienceNetwork]);
    }

    [Fact]
    public void POP_0_stops_at_the_first_network_and_a_rewarded_miss_loads_nothing_new()
    {
        // Only AdMob's interstitial misses. "none" below therefore means that POP 0 stopped the
        // chain before networks that had filled, and before the house ad too.
        using var rig = new AdsRig().Fill(true).Fill(AdNetworks.AdMob, I, false).Start();
        rig.World.Prefs.SetInt("POP", 0);

        AddsCalling.Show_Ads();
        rig.Run(0.3f);
        Assert.Equal("none", rig.Outcome());

        AddsCalling.Show_Rewarded_Ads();
        rig.Run(0.3f);
        Assert.Equal("none", rig.Outcome());
        // With POP at 0 the miss does not start the load that a first rewarded miss otherwise
        // causes.
        Assert.Null(rig.Fb.RewardedAd);
        Assert.False(rig.Fb.isRewardLoaded);
    }

    [Fact]
    public void A_shown_video_ad_sets_Show_Ads_and_POP_back_to_1()
    {
        using var rig = new AdsRig().Fill(true).Start();
        // Both keys get values other than 1, so the reset is visible. Show_Ads 0 also explains why
        // the video network wins although AdMob filled.
        rig.World.Prefs.SetInt("Show_Ads", 0);
        rig.World.Prefs.SetInt("POP", 7);

        AddsCalling.Show_Ads();

        Assert.Equal("Video Ads interstitial", rig.Outcome());
        Assert.Equal((1, 1), (rig.Key("Show_Ads"), rig.Key("POP")));
    }

    [Fact]
    public void With_an_empty_rewarded_placement_the_Audience_Network_never_serves_a_rewarded_request()
    {
        using var rig = new AdsRig(fbRewarded: false).Fill(true).Start();
        var shown = new List<string>();
        // Repeated because a load started by one request could only serve a later one, so a single
        // request would prove little.
        for (int i = 0; i < 3; i++)
        {
            AddsCalling.Show_Rewarded_Ads();
            rig.Run(0.7f);
            shown.Add(AdsRig.Name(rig.Screen.Shown[^1].Network, rig.Screen.Shown[^1].Kind));
        }
        Assert.All(shown, s => Assert.DoesNotContain(AdNetworks.AudienceNetwork, s));
        Assert.Equal("ironSource rewarded", shown[0]);
        Assert.Contains(Log.Messages(), m => m.StartsWith("Rewarded ad failed to load with error: "));
    }

    [Fact]
    public void A_request_while_a_full_screen_ad_is_up_is_a_miss_and_the_chain_still_asks_for_new_ads()
    {
        using var rig = new AdsRig().Fill(true).Start();
        AddsCalling.Show_Ads();
        var first = rig.Fb.interstitialAd;

        AddsCalling.Show_Ads();
        rig.World.Step(AdsRig.Frame);

        Assert.Single(rig.Screen.Shown);
        // The second request shows nothing, yet a different ad object proves that the Audience
        // Network was asked again.
        Assert.NotSame(first, rig.Fb.interstitialAd);
    }

    [Fact]
    public void A_request_during_a_drag_waits_until_the_pointer_is_let_go_and_is_made_once()
    {
        using var rig = new AdsRig().Fill(true).Start();
        // The button has to be down for a frame before the requests, so that they are made during
        // a drag.
        rig.World.Input.SetMouseButton(0, true);
        rig.World.Step(AdsRig.Frame);

        AddsCalling.Show_Ads();
        AddsCalling.Show_Ads();
        rig.Run(0.3f);
        Assert.Equal("none", rig.Outcome());
        // Two identical requests leave one waiting, so a repeated call does not queue a second ad.
        Assert.Equal(1, rig.World.Ads.Waiting);

        rig.World.Input.SetMouseButton(0, false);
        rig.World.Step(AdsRig.Frame);
        rig.World.Step(AdsRig.Frame);
        Assert.Equal("AdMob interstitial", rig.Outcome());
        // A further second would bring out a duplicate showing.
        rig.Run(1f);
        Assert.Single(rig.Screen.Shown);
    }

    [Fact]
    public void A_rewarded_request_during_a_conversation_waits_for_it_to_close()
    {
        using var rig = new AdsRig().Fill(true).Start();
        bool talking = true;
        // The hold is asked again as frames pass, so changing the captured variable is enough to
        // release the request.
        rig.World.Ads.Hold = () => talking;

        AddsCalling.Show_Rewarded_Ads();
        rig.Run(0.3f);
        Assert.Equal("none", rig.Outcome());

        talking = false;
        rig.World.Step(AdsRig.Frame);
        Assert.Equal("ironSource rewarded", rig.Outcome());
    }

    [Fact]
    public void An_interstitial_that_replaced_a_loaded_one_counts_as_loaded_only_once_it_has_loaded_so_the_chain_falls_through()
    {
        using var rig = new AdsRig().Fill(true).Start();
        Assert.True(rig.Fb.isLoaded);
        // Changed after both networks have loaded, so their present ads still count and only
        // replacements miss.
        rig.World.Ads.SetFill(AdNetworks.AdMob, I, 0);
        rig.World.Ads.SetFill(AdNetworks.AudienceNetwork, I, 0);

        // AdMob shows and the Audience Network's loaded interstitial is replaced by one that will not fill.
        AddsCalling.Show_Ads();
        rig.Run(1f);
        Assert.False(rig.Fb.isLoaded);

        // AdMob's ad is used up and the Audience Network's replacement has not loaded, so the
        // chain moves on to its third entry, ironSource.
        AddsCalling.Show_Ads();
        Assert.Equal("ironSource interstitial", AdsRig.Name(rig.Screen.Shown[^1].Network, rig.Screen.Shown[^1].Kind));
    }

    [Fact]
    public void A_scene_without_the_ad_scripts_the_routing_asks_for_is_warned_about_and_nothing_throws()
    {
        using var rig = new AdsRig().Fill(true);
        // Start is never called here, so the ad scripts are missing and the keys that start-up
        // would write are set by hand.
        rig.World.Prefs.SetInt("Show_Ads", 1);
        AddsCalling.Show_Ads();
        AddsCalling.Show_Rewarded_Ads();
        AddsCalling.Pannels_Banner();
        AddsCalling.Remove_Banner();
        new SceneObject("Prompt", rig.World).AddComponent<MainMenuIH>();
        rig.World.Prefs.SetInt("POP", 1);
        rig.World.FindFirst<MainMenuIH>()!.ShowRNow();

        Assert.Contains(Log.Messages(), m => m == "ad routing: no AdmobScript in this scene; that step is skipped");
        Assert.Contains(Log.Messages(), m => m == "ad routing: no InterstitialAdTest in this scene; that step is skipped");
        Assert.Single(rig.Platform.OpenedUrls);
    }
}
