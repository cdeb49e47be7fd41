/*
 * Checks the exact log lines of the Audience Network and video ads, and the game-side callers that
 * ask for ads: GameManager, MainMenu, the video helper and LevelSelection. Each test fixes the
 * fill results, starts an AdsRig, makes its requests and steps time so that loads and callbacks
 * can happen, then compares the captured log or the scene state. To test failures, SDKs in the
 * world's Ads object are swapped for ones that throw, which has to be done after Start so that
 * start-up runs normally.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class AdLogAndWrapperTests
{
    /// <summary>
    /// Whole entries, for tests that check a line's level together with its text.
    /// </summary>
    static LogEntry[] Lines() => Log.Snapshot();

    [Fact]
    public void The_Audience_Network_ads_log_their_fixed_lines_for_load_failure_impression_and_click()
    {
        // Rewarded videos begin without fill, so the first rewarded request produces the failure
        // line. The fill is raised later to get the loaded line from the same rig.
        using var rig = new AdsRig().Fill(true).Fill(AdNetworks.AudienceNetwork, AdKind.RewardedVideo, false).Start();
        rig.Fb.ShowInterstitial();
        rig.Fb.ShowRewarded();
        // Time for the rewarded load to fail. Both ad objects still exist afterwards and are
        // clicked next.
        rig.Run(0.3f);
        ((SimulatedAudienceNetworkAd)rig.Fb.interstitialAd!).Click();
        ((SimulatedAudienceNetworkAd)rig.Fb.RewardedAd!).Click();
        rig.World.Step(AdsRig.Frame);
        rig.World.Ads.SetFill(AdNetworks.AudienceNetwork, AdKind.RewardedVideo, 1);
        rig.Fb.LoadRewarded();
        rig.Run(0.2f);
        // The interstitial has not been closed yet, so the list below expects no rewarded
        // impression. The next test checks that line with nothing else on screen.
        rig.Fb.ShowRewarded();
        rig.World.Step(AdsRig.Frame);
        // With the fill at 0, the explicit load that follows gives the interstitial's failure
        // line.
        rig.World.Ads.SetFill(AdNetworks.AudienceNetwork, AdKind.Interstitial, 0);
        rig.Fb.LoadInterstitial();
        rig.Run(0.2f);
        rig.Screen.Close(AdResult.Finished);
        // The destroyed line comes from tearing down the script's scene object, and the step after
        // it lets that take effect.
        GameScript.Destroy(rig.Fb.SceneObject);
        rig.World.Step(AdsRig.Frame);

        var log = Log.Messages();
        foreach (var line in new[]
        {
            "Interstitial ad loaded.", "Interstitial ad logged impression.", "Interstitial ad clicked.",
            "Interstitial ad failed to load with error: No fill",
            "Rewarded ad failed to load with error: No fill", "Rewarded Ad loaded.", "Rewarded ad clicked.",
            "InterstitialAdTest was destroyed!",
        })
            Assert.Contains(line, log);
    }

    [Fact]
    public void The_rewarded_video_logs_its_impression()
    {
        using var rig = new AdsRig().Fill(true).Start();
        // Start-up loads no rewarded video for this network, so the test has to ask for one before
        // it can be shown.
        rig.Fb.LoadRewarded();
        rig.Run(0.2f);
        rig.Fb.ShowRewarded();
        rig.World.Step(AdsRig.Frame);
        Assert.Equal(AdsRig.Name(AdNetworks.AudienceNetwork, AdKind.RewardedVideo), AdsRig.Name(rig.Screen.Shown[0].Network, rig.Screen.Shown[0].Kind));
        Assert.Contains("Rewarded ad logged impression.", Log.Messages());
    }

    [Theory]
    [InlineData(AdResult.Finished, LogLevel.Info, "The ad was successfully shown.")]
    [InlineData(AdResult.Skipped, LogLevel.Warning, "The ad was skipped before reaching the end.")]
    public void The_video_network_logs_showing_and_how_the_ad_ended_and_runs_the_helpers_actions(AdResult end, LogLevel level, string line)
    {
        using var rig = new AdsRig().Fill(true).Start();
        var helper = rig.Adds.GetComponent<VidlyAdsHelper>()!;
        var ran = new List<string>();
        helper.handleFinished = () => ran.Add("finished");
        helper.handleSkipped = () => ran.Add("skipped");
        helper.onContinue = () => ran.Add("continue");
        // Set before the request, so the ad ends by itself with this result during the run.
        rig.Screen.Outcome = end;

        VidlyAdsHelper.ShowAd("");
        rig.Run(0.7f);

        Assert.Contains(new LogEntry(LogLevel.Info, "Showing ad now..."), Lines());
        Assert.Contains(new LogEntry(level, line), Lines());
        // Only the action matching the result runs, and it runs before onContinue, so a finished
        // ad gives "finished", "continue".
        Assert.Equal([end == AdResult.Finished ? "finished" : "skipped", "continue"], ran);
    }

    [Fact]
    public void The_video_network_logs_a_placement_that_is_not_ready_and_an_ad_that_could_not_show()
    {
        using var rig = new AdsRig().Fill(false).Start();
        VidlyAdsHelper.ShowAd("video");
        VidlyAdsHelper.ShowAd("");
        Assert.Contains(new LogEntry(LogLevel.Warning, "Unable to show ad. The ad placement zone video is not ready."), Lines());
        Assert.Contains(new LogEntry(LogLevel.Warning, "Unable to show ad. The ad placement zone default is not ready."), Lines());

        // Ready, but another full-screen ad is up.
        rig.World.Ads.SetFill(AdNetworks.VideoAds, AdKind.Interstitial, 1);
        // The raised fill is picked up while time runs, without another request from the test.
        rig.Run(0.5f);
        rig.Screen.ShowFullScreen("other", AdKind.Interstitial, _ => { });
        VidlyAdsHelper.ShowAd("video");
        rig.World.Step(AdsRig.Frame);
        Assert.Contains(new LogEntry(LogLevel.Info, "Showing ad now..."), Lines());
        // Being ready does not guarantee a showing: the call logs that it is showing the ad, and
        // the error follows because the screen is taken.
        Assert.Contains(new LogEntry(LogLevel.Error, "The ad failed to be shown."), Lines());
    }

    [Fact]
    public void The_game_managers_wrappers_log_their_lines_and_an_SDK_that_throws_is_caught_with_the_fixed_line_and_play_goes_on()
    {
        using var rig = new AdsRig().Fill(true).Start();
        var manager = new SceneObject("GameManager", rig.World).AddComponent<GameManager>();
        var menu = new SceneObject("Menu", rig.World).AddComponent<MainMenu>();

        manager.ShowAdds();
        rig.Run(0.7f);
        manager.RewardedAds();
        rig.Run(0.7f);
        Assert.Equal(2, rig.Screen.Shown.Count);
        // The video network's own "Showing ad now..." also begins with "Showing", so it is
        // filtered out to leave the wrappers' lines.
        Assert.Equal(["ShowingAdd", "ShowingRewardedVideo"], Log.Messages().Where(m => m.StartsWith("Showing") && m != "Showing ad now..."));

        Log.ClearCapture();
        rig.World.Ads.AudienceNetwork = ThrowingSdk.Of<IAudienceNetworkSdk>();
        rig.World.Ads.IronSource = ThrowingSdk.Of<IIronSourceSdk>();
        rig.World.Ads.AppLovin = ThrowingSdk.Of<IAppLovinSdk>();
        // With Show_Ads at 0 an interstitial request goes to the video network before AdMob, which
        // has not been replaced. Without this, AdMob could serve the request and nothing would
        // throw.
        rig.World.Prefs.SetInt("Show_Ads", 0);
        rig.World.Ads.VideoAds = ThrowingSdk.Of<IVideoAdsSdk>();

        manager.ShowAdds();
        manager.RewardedAds();
        menu.Adds();
        // The Amazon route goes to AppLovin, whose SDK throws as well, so both routes are covered.
        rig.World.Prefs.SetInt("AmazonAds", 1);
        manager.ShowAdds();
        manager.RewardedAds();
        rig.Run(0.5f);

        string[] wrapperLines = ["ShowingAdd", "ShowAdds", "ShowingRewardedVideo", "RewardedAds", "Ads Error"];
        // In call order: the first three calls give five lines, and the two Amazon calls give
        // four. MainMenu's "Ads Error" appears once because Adds is called only in the first
        // round.
        Assert.Equal(["ShowingAdd", "ShowAdds", "ShowingRewardedVideo", "RewardedAds", "Ads Error", "ShowingAdd", "ShowAdds", "ShowingRewardedVideo", "RewardedAds"],
            Log.Messages().Where(wrapperLines.Contains));
        Assert.True(manager.IsAlive);
    }

    [Fact]
    public void Unlocking_a_level_for_a_rewarded_ad_unlocks_and_writes_it_before_the_request_even_when_no_ad_shows()
    {
        using var rig = new AdsRig().Fill(false).Start();
        var list = new SceneObject("Levels", rig.World).AddComponent<LevelSelection>();
        var buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var b = new SceneObject("Level" + i, rig.World);
            b.AddComponent<Button>().Interactable = false;
            // Child order matters: the assertions below read Open as child 0 and Locked as child
            // 1.
            AdsRig.Child(b, "Open", active: false);
            AdsRig.Child(b, "Locked");
            return b;
        }).ToArray();
        list.levels = buttons.Select(b => (Transform?)b.Transform).ToArray();
        var pips = new SceneObject("Pips", rig.World);
        var locks = Enumerable.Range(0, 3).Select(i => AdsRig.Child(AdsRig.Child(pips, "Pip" + i), "Lock")).ToArray();
        new SceneObject("LockIcons", rig.World).AddComponent(new LevelLockUnlock { levelContainer = pips });
        rig.World.Step(AdsRig.Frame);
        // With nothing filled, the rewarded chain passes the Audience Network and reaches
        // ironSource, which now throws. The exception leaves UnlockSpecificLevel, so whatever is
        // unlocked afterwards was done before the request.
        rig.World.Ads.IronSource = ThrowingSdk.Of<IIronSourceSdk>();

        Assert.Throws<InvalidOperationException>(() => list.UnlockSpecificLevel(2));

        Assert.Equal(1, rig.Key("LevelStatus2"));
        Assert.True(buttons[2].GetComponent<Button>()!.Interactable);
        Assert.True(buttons[2].Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(buttons[2].Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(buttons[1].GetComponent<Button>()!.Interactable);
        // The lock icons are offset by one from the buttons: level 2 is buttons[2] but the lock
        // under Pip1. False means that the lock is hidden.
        Assert.Equal([false, true, false], locks.Select(l => l.ActiveSelf));

        // IronSource still throws, so returning normally shows that a negative level stops before
        // the ad request, and no key is written.
        list.UnlockSpecificLevel(-1);
        Assert.Equal(0, rig.Key("LevelStatus-1"));
    }
}
