using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game;

/// <summary>
/// A launch scene's ad start-up and a scene's own ad scripts in one world, with the house ads laid out as the
/// routing reads them, the simulated networks loading in a tenth of a second, and a headless ad screen.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly NullPlatform Platform = new();
    public readonly World World;
    public readonly SceneObject Big, BigPanel, BigPicture, Ban, BanStrip;
    public Adds Adds { get; private set; } = null!;
    public AdmobScript Admob { get; private set; } = null!;
    public InterstitialAdTest Fb { get; private set; } = null!;
    public AdViewTest View { get; private set; } = null!;

    public AdsRig(bool fbRewarded = true)
    {
        Log.ClearCapture();
        World = new World(Platform) { ParseInBackground = World.ParseInline };
        var s = World.Settings;
        s.Set("ads.loadSeconds", "0.1");
        s.Set("ads.retrySeconds", "0.1");
        s.Set("ads.AdmobInterstitialId", "ca-app-pub-0000000000000000/0000000000");
        s.Set("ads.VidlyAdId", "1234567");
        s.Set("ads.FBInit", "100000000000001_200000000000001");
        s.Set("ads.FBRewarded", fbRewarded ? "100000000000001_200000000000003" : "");
        s.Set("ads.FBBanner", "100000000000001_200000000000002");
        s.Set("ads.Appkey", "0a1b2c3d");
        s.Set("ads.AppLovinSdkKey", new string('k', 86));
        Screen.ShowSeconds = 0.5f;

        Big = new SceneObject("Big", World);
        Child(Big, "Logo");
        BigPanel = Child(Big, "Panel", active: false);
        BigPicture = Child(Child(BigPanel, "Frame"), "Picture", active: false);
        Ban = new SceneObject("Ban", World);
        Child(Ban, "Logo");
        BanStrip = Child(Ban, "Strip", active: false);
    }

    public HeadlessAdScreen Screen => (HeadlessAdScreen)World.Ads.Screen;

    /// <summary>Every network and kind fills (true) or misses (false).</summary>
    public AdsRig Fill(bool all)
    {
        foreach (var network in new[] { AdNetworks.AdMob, AdNetworks.AudienceNetwork, AdNetworks.IronSource, AdNetworks.AppLovin, AdNetworks.VideoAds })
            foreach (var kind in new[] { AdKind.Interstitial, AdKind.RewardedVideo, AdKind.Banner })
                World.Ads.SetFill(network, kind, all ? 1 : 0);
        return this;
    }

    public AdsRig Fill(string network, AdKind kind, bool fills)
    {
        World.Ads.SetFill(network, kind, fills ? 1 : 0);
        return this;
    }

    /// <summary>Creates the scripts as a launch scene would, then lets every first load finish.</summary>
    public AdsRig Start(Adds? flags = null)
    {
        Adds = (Adds)new SceneObject("Adds", World).AddComponent(flags ?? new Adds());
        Adds.SceneObject.AddComponent<VidlyAdsHelper>();
        Admob = new SceneObject("AdmobScript", World).AddComponent<AdmobScript>();
        var sceneAds = new SceneObject("SceneAds", World);
        Fb = sceneAds.AddComponent<InterstitialAdTest>();
        View = sceneAds.AddComponent<AdViewTest>();
        Run(0.3f);
        return this;
    }

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) World.Step(Frame);
    }

    /// <summary>What the last request put up: the first full-screen ad as "network kind", "house", or "none".</summary>
    public string Outcome()
    {
        if (Screen.Shown.Count > 0) return Name(Screen.Shown[0].Network, Screen.Shown[0].Kind);
        return BigPanel.ActiveSelf ? "house" : "none";
    }

    public static string Name(string network, AdKind kind) => network + " " + AdNetworks.KindName(kind);

    public int Key(string key) => World.Prefs.GetInt(key);

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = SceneObject.CreateDetached(name);
        o.SetActive(active);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    public void Dispose() => World.Dispose();
}
