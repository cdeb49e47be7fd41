namespace ClinicRounds.Game;

/// <summary>
/// The AdMob glue, one for the whole run: the current AdMob interstitial, and the banner-position family that
/// puts up the banner the start-up keys choose. "PAK" records whether a banner is up.
/// </summary>
public class AdmobScript : GameScript
{
    /// <summary>The run-wide copy, while it lives in the running world; null otherwise.</summary>
    public static AdmobScript? instance
    {
        get => SceneSingleton.Stored<AdmobScript>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    IAdMobInterstitial? interstitial;

    protected override void OnCreate()
    {
        if (SceneSingleton.Stored<AdmobScript>(World) is { } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        SceneSingleton.Store(World, this);
    }

    protected override void OnStart()
    {
        if (World?.SingletonSlot(typeof(AdmobScript)) != this) return;
        RequestInterstitial();
        Prefs.SetInt(SaveKeys.PAK, 0);
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(AdmobScript)) == this) SceneSingleton.Store<AdmobScript>(World, null);
        interstitial?.Destroy();
        interstitial = null;
    }

    /// <summary>AdMob if it has an interstitial, else (with "POP" 1) the Audience Network's chain.</summary>
    public void showInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            // The shown one carries on to its close; the next request must not cut it off.
            interstitial = null;
            RequestInterstitial();
            InterstitialAdTest.instance?.LoadInterstitial();
        }
        else if (Prefs.GetInt(SaveKeys.POP) == 1)
        {
            InterstitialAdTest.instance?.ShowInterstitial();
        }
    }

    public void RequestInterstitial()
    {
        if (World is not { } world) return;
        interstitial?.Destroy();
        var ad = world.Ads.AdMob.CreateInterstitial(AddIds.AdmobInterstitialId(Settings));
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial = ad;
        ad.LoadAd();
    }

    static void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");
    readonly LogLines _failedToLoad = new("HandleFailedToReceiveAd event received with message: ", AdNetworks.NoFill);
    void HandleOnAdFailedToLoad(string message) => Log.Info(_failedToLoad.With(message));
    static void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");
    static void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");
    static void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    public void BannerTC() => PositionBanner(show: true);
    public void BannerTR() => PositionBanner(show: true);
    public void BannerTL() => PositionBanner(show: true);
    public void BannerBR() => PositionBanner(show: true);
    public void BannerBC() => PositionBanner(show: true);
    /// <summary>Clears a banner that is up and shows none, yet marks one as up.</summary>
    public void BannerBL() => PositionBanner(show: false);

    void PositionBanner(bool show)
    {
        if (Prefs.GetInt(SaveKeys.PAK) == 1)
        {
            Hidee();
            Prefs.SetInt(SaveKeys.PAK, 1);
        }
        if (show) AddsCalling.ShowIronLovinBanner();
        Prefs.SetInt(SaveKeys.PAK, 1);
    }

    /// <summary>Takes the ironSource, AppLovin and house banners down, if one is up.</summary>
    public void Hidee()
    {
        if (Prefs.GetInt(SaveKeys.PAK) != 1 || World is not { } world) return;
        world.Ads.IronSource.HideBanner();
        world.Ads.AppLovin.HideAd();
        AddsCalling.hidebanners();
        Prefs.SetInt(SaveKeys.PAK, 0);
    }
}
