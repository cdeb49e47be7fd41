namespace ClinicRounds.Game;

/// <summary>
/// The video-ad network: starts it with the game id, and shows a placement with the fall-backs to ironSource,
/// AppLovin and the house interstitial.
/// </summary>
public class VidlyAdsHelper : GameScript
{
#if DEBUG
    const bool DevelopmentBuild = true;
#else
    const bool DevelopmentBuild = false;
#endif

    /// <summary>Ask the network for test mode; only honoured in a development build.</summary>
    public bool enableTestMode;

    /// <summary>Optional actions after a shown ad ends; the routing supplies none.</summary>
    public Action? handleFinished;
    public Action? handleSkipped;
    public Action? handleFailed;
    /// <summary>Runs after whichever of the three ran.</summary>
    public Action? onContinue;

    /// <summary>The live helper, while it lives in the running world; null otherwise.</summary>
    public static VidlyAdsHelper? instance
    {
        get => SceneSingleton.Stored<VidlyAdsHelper>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    protected override void OnCreate()
    {
        if (SceneSingleton.Stored<VidlyAdsHelper>(World) == null) SceneSingleton.Store(World, this);
    }

    protected override void OnStart()
    {
        if (World is not { } world) return;
        var video = world.Ads.VideoAds;
        var id = AddIds.VidlyAdId(Settings);
        if (video.IsSupported && !video.IsInitialized && id.Length > 0) video.Initialize(id, enableTestMode && DevelopmentBuild);
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(VidlyAdsHelper)) == this) SceneSingleton.Store<VidlyAdsHelper>(World, null);
    }

    /// <summary>Shows <paramref name="zoneID"/> (empty: the default placement), else falls back when "POP" is 1.</summary>
    public static void ShowAd(string zoneID)
    {
        if (World.Running is not { } world) return;
        var prefs = world.Prefs;
        string? placement = string.IsNullOrEmpty(zoneID) ? null : zoneID;
        var video = world.Ads.VideoAds;
        if (video.IsReady(placement))
        {
            prefs.SetInt(SaveKeys.POP, 1);
            prefs.SetInt(SaveKeys.Show_Ads, 1);
            Log.Info("Showing ad now...");
            video.Show(placement, HandleShowResult);
            InterstitialAdTest.instance?.LoadInterstitial();
            return;
        }
        Log.Warning($"Unable to show ad. The ad placement zone {placement ?? "default"} is not ready.");
        if (prefs.GetInt(SaveKeys.POP) != 1) return;
        var iron = world.Ads.IronSource;
        var lovin = world.Ads.AppLovin;
        if (iron.IsRewardedVideoAvailable()) iron.ShowRewardedVideo();
        else if (lovin.IsIncentInterstitialReady())
        {
            lovin.ShowRewardedInterstitial();
            lovin.LoadRewardedInterstitial();
        }
        else if (lovin.HasPreloadedInterstitial()) lovin.ShowInterstitial();
        else AddsCalling.ShowHouseInterstitial();
        InterstitialAdTest.instance?.LoadInterstitial();
    }

    static void HandleShowResult(AdResult result)
    {
        var helper = instance;
        switch (result)
        {
            case AdResult.Failed:
                Log.Error("The ad failed to be shown.");
                helper?.handleFailed?.Invoke();
                break;
            case AdResult.Skipped:
                Log.Warning("The ad was skipped before reaching the end.");
                helper?.handleSkipped?.Invoke();
                break;
            default:
                Log.Info("The ad was successfully shown.");
                helper?.handleFinished?.Invoke();
                break;
        }
        helper?.onContinue?.Invoke();
    }
}
