using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Ads;

/// <summary>The menus stay open while the networks miss and retry: even a network's first miss must not allocate.</summary>
[Collection(AllocationCollection.Name)]
public sealed class AdAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void A_worlds_first_misses_logged_as_the_game_does_allocate_nothing()
    {
        // The first world runs the same code once, so what the second measures is its own first time, not the runtime's.
        FirstMisses();
        Assert.Equal(0, FirstMisses());
    }

    static long FirstMisses()
    {
        using var world = new World(new NullPlatform());
        world.Settings.Set("ads.loadSeconds", "0.2");
        world.Settings.Set(AdNetworks.FillSetting(AdNetworks.AudienceNetwork, AdKind.Interstitial), "0");
        world.Ads.SetFill(AdNetworks.AdMob, AdKind.Interstitial, 0);
        var lines = new LogLines("failed to load with error: ", AdNetworks.NoFill);
        var errors = new List<string>(4);
        var audience = world.Ads.AudienceNetwork.CreateInterstitial("1_2");
        audience.Failed += e => { errors.Add(e); Log.Info(lines.With(e)); };
        var admob = world.Ads.AdMob.CreateInterstitial("unit");
        admob.OnAdFailedToLoad += e => { errors.Add(e); Log.Info(lines.With(e)); };
        audience.Load();
        admob.LoadAd();
        world.Step(Frame);

        long bytes = Allocations.Least(() => { for (int i = 0; i < 30; i++) world.Step(Frame); }, runs: 1);
        Assert.Equal(new[] { AdNetworks.NoFill, AdNetworks.NoFill }, errors);
        return bytes;
    }

    [Fact]
    public void A_full_screen_ad_shown_again_and_closed_allocates_nothing()
    {
        using var world = new World(new NullPlatform());
        world.Settings.Set("ads.loadSeconds", "0.2");
        var appLovin = world.Ads.AppLovin;
        appLovin.SetSdkKey("key");
        appLovin.InitializeSdk();
        appLovin.PreloadInterstitial();
        void ShowAndClose()
        {
            for (int i = 0; i < 30; i++) world.Step(Frame);
            Assert.True(appLovin.HasPreloadedInterstitial());
            appLovin.ShowInterstitial();
            Assert.True(world.Ads.Screen.IsShowing);
            for (int i = 0; i < 90; i++) world.Step(Frame);
            Assert.False(world.Ads.Screen.IsShowing);
        }
        ShowAndClose(); // the first show fills the screen's records; it reloads itself after
        Assert.Equal(0, Allocations.Least(ShowAndClose));
    }
}
