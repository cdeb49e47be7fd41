using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>Menus left open while the ad networks miss: those that load by themselves try again every few seconds, and the retries must not feed the collector.</summary>
[Collection(AllocationCollection.Name)]
public sealed class MenuAllocationTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("menu-alloc").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelect")]
    public void An_idle_menu_allocates_nothing_while_its_ads_load_miss_and_retry(string scene)
    {
        var settings = new Settings { Environment = _ => null };
        settings.Load(Path.Combine(ContentFixtures.RepositoryContent(), Settings.FileName));
        // No network ever fills, so those that load by themselves keep missing and trying again.
        foreach (var key in new[] { "AdMob.interstitial", "AudienceNetwork.interstitial", "AudienceNetwork.rewarded", "AudienceNetwork.banner",
                     "ironSource.interstitial", "ironSource.rewarded", "ironSource.banner", "AppLovin.interstitial", "AppLovin.rewarded",
                     "AppLovin.banner", "VideoAds.interstitial", "VideoAds.rewarded" })
            settings.Set("ads.fill." + key, "0");
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent()), new PrefsStore(Path.Combine(_dir, "prefs.json")), settings)
            { ParseInBackground = World.ParseInline };
        // From the start, as a player comes: the splash sets the ad networks going.
        world.OpenSceneNow("Splash");
        var bot = new PlayerBot(new HeadlessHost(world));
        bot.WaitForScene("MainMenu");
        if (scene != "MainMenu")
        {
            bot.Click("Play");
            bot.WaitForScene(scene);
        }
        var ads = world.GetSystem<AdServices>()!;
        // Ten seconds to settle: the first loads and the first misses.
        bot.Frames(600);
        Assert.True(ads.RetrySeconds < 8f);
        // Fifteen seconds a run: every network that missed has tried again at least twice.
        Assert.Equal(0, Allocations.Least(() => bot.Frames(900), runs: 2));
    }
}
