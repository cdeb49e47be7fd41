/*
 * Checks the content that ships rather than a test rig: the scenes must carry the ad scripts and
 * the settings file must hold usable ad values. One test opens the launch scene and walks through
 * the scenes that ask for ads, and the other reads the settings file both through Settings and as
 * raw JSON.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class AdContentTests
{
    [Fact]
    public void The_launch_scene_starts_the_ads_and_every_scene_that_asks_for_ads_has_its_own_ad_scripts()
    {
        Log.ClearCapture();
        // Scene parsing runs inline, so loading does not depend on a background thread's timing.
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("Splash");
        world.Step(1f / 60f);
        Assert.NotNull(AdmobScript.instance);
        Assert.NotNull(world.FindFirst<VidlyAdsHelper>());
        // The step above let start-up write these keys. A banner value of 2 comes from the
        // top-banner flag without the smart one, and IronSource 1 from the ironSource flag.
        Assert.Equal((2, 1, 0, 1, 1), (world.Prefs.GetInt("banner"), world.Prefs.GetInt("IronSource"), world.Prefs.GetInt("AmazonAds"), world.Prefs.GetInt("Show_Ads"), world.Prefs.GetInt("POP")));

        foreach (var scene in new[] { "MainMenu", "LevelSelect", "GamePlay" })
        {
            world.LoadScene(scene);
            Assert.True(ShellScenes.StepUntilScene(world, scene, maxFrames: 2000), scene);
            // One more frame after the scene arrives, so its scripts have run before their static
            // instances are read.
            world.Step(1f / 60f);
            Assert.True(InterstitialAdTest.instance != null, scene + " has no InterstitialAdTest");
            Assert.True(AdViewTest.instance != null, scene + " has no AdViewTest");
            Assert.Same(AdmobScript.instance, world.FindFirst<AdmobScript>());
        }
    }

    [Fact]
    public void The_shipped_ad_settings_hold_test_values_of_each_networks_form_and_fill_rates_the_networks_read()
    {
        var file = Path.Combine(ContentFixtures.RepositoryContent(), Settings.FileName);
        var settings = new Settings();
        settings.Load(file);
        var forms = new Dictionary<string, string>
        {
            ["ads.AdmobInterstitialId"] = @"^ca-app-pub-\d{16}/\d{10}$",
            ["ads.VidlyAdId"] = @"^\d{7}$",
            ["ads.FBInit"] = @"^\d{15}_\d{15}$",
            ["ads.FBBanner"] = @"^\d{15}_\d{15}$",
            ["ads.Appkey"] = "^[0-9a-fA-F]{8}$",
            ["ads.AppLovinSdkKey"] = "^[A-Za-z0-9_-]{86}$",
            ["app.packageId"] = @"^[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$",
        };
        foreach (var (key, form) in forms) Assert.Matches(new Regex(form), settings.Get(key));
        Assert.Equal("", settings.Get("ads.FBRewarded"));

        string[] networks = [AdNetworks.AdMob, AdNetworks.AudienceNetwork, AdNetworks.IronSource, AdNetworks.AppLovin, AdNetworks.VideoAds];
        // Five networks times three kinds give 15 names that the networks can look up. A misspelt
        // fill key in the file would match none of them and have no effect, which the loop below
        // catches.
        var known = networks.SelectMany(n => new[] { AdKind.Interstitial, AdKind.RewardedVideo, AdKind.Banner }.Select(k => AdNetworks.FillSetting(n, k)))
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var fills = doc.RootElement.EnumerateObject().Where(p => p.Name.StartsWith("ads.fill.", StringComparison.Ordinal)).ToList();
        // Without this, a file with no fill keys would pass, as the loop would check nothing.
        Assert.NotEmpty(fills);
        foreach (var fill in fills)
        {
            Assert.Contains(fill.Name, known);
            // Rates must be JSON strings, since GetString throws on a bare number. The invariant
            // culture keeps the point a decimal separator on any machine.
            var rate = double.Parse(fill.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            // Some misses by default, so the fall-backs show in play.
            Assert.InRange(rate, 0.05, 0.95);
        }
    }
}
