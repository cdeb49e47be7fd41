namespace ClinicRounds.Game;

/// <summary>
/// The Audience Network's interstitial and rewarded video of a scene, with the fall-backs to ironSource and
/// the video-ad network.
/// </summary>
public class InterstitialAdTest : GameScript
{
    /// <summary>The copy of the scene now running, from its first frame on; null otherwise.</summary>
    public static InterstitialAdTest? instance
    {
        get => SceneSingleton.Stored<InterstitialAdTest>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    public IAudienceNetworkFullScreenAd? interstitialAd;
    public IAudienceNetworkFullScreenAd? RewardedAd;
    public bool isLoaded;
    public bool isRewardLoaded;

    // The ads last put up, kept until the next show so their impression still reaches the log.
    IAudienceNetworkFullScreenAd? _shownInterstitial;
    IAudienceNetworkFullScreenAd? _shownRewarded;

    protected override void OnStart()
    {
        SceneSingleton.Store(World, this);
        // The rewarded video first loads after the first rewarded request.
        LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(InterstitialAdTest)) == this) SceneSingleton.Store<InterstitialAdTest>(World, null);
        interstitialAd?.Dispose();
        interstitialAd = null;
        RewardedAd?.Dispose();
        RewardedAd = null;
        _shownInterstitial?.Dispose();
        _shownRewarded?.Dispose();
        Log.Info("InterstitialAdTest was destroyed!");
    }

    public void ShowInterstitial()
    {
        if (World is not { } world) return;
        if (isLoaded)
        {
            Keep(ref _shownInterstitial, ref interstitialAd)?.Show();
            isLoaded = false;
            LoadInterstitial();
            world.Ads.IronSource.LoadInterstitial();
            LoadInterstitial();
            return;
        }
        if (Prefs.GetInt(SaveKeys.POP) != 1)
        {
            LoadInterstitial();
            return;
        }
        var iron = world.Ads.IronSource;
        if (iron.IsInterstitialReady())
        {
            iron.ShowInterstitial();
            iron.LoadInterstitial();
        }
        else if (!iron.IsInterstitialReady())
        {
            VidlyAdsHelper.ShowAd("video");
        }
        iron.LoadInterstitial();
        LoadInterstitial();
    }

    public void ShowRewarded()
    {
        if (World is not { } world) return;
        if (isRewardLoaded)
        {
            Keep(ref _shownRewarded, ref RewardedAd)?.Show();
            isRewardLoaded = false;
            LoadRewarded();
            return;
        }
        if (Prefs.GetInt(SaveKeys.POP) != 1) return;
        var iron = world.Ads.IronSource;
        if (iron.IsRewardedVideoAvailable()) iron.ShowRewardedVideo();
        else VidlyAdsHelper.ShowAd("video");
        LoadRewarded();
    }

    static IAudienceNetworkFullScreenAd? Keep(ref IAudienceNetworkFullScreenAd? shown, ref IAudienceNetworkFullScreenAd? current)
    {
        shown?.Dispose();
        shown = current;
        current = null;
        return shown;
    }

    // A network that misses says so on every try: each distinct error's line is built once.
    readonly LogLines _interstitialFailed = new("Interstitial ad failed to load with error: ", AdNetworks.NoFill);
    readonly LogLines _rewardedFailed = new("Rewarded ad failed to load with error: ", AdNetworks.NoFill);

    public void LoadInterstitial()
    {
        if (World is not { } world) return;
        // The new ad has not loaded, whatever the one it replaces had done.
        interstitialAd?.Dispose();
        isLoaded = false;
        var ad = world.Ads.AudienceNetwork.CreateInterstitial(AddIds.FBInit(Settings));
        ad.Register(SceneObject);
        ad.Loaded += () =>
        {
            Log.Info("Interstitial ad loaded.");
            isLoaded = true;
        };
        ad.Failed += error => Log.Info(_interstitialFailed.With(error));
        ad.Impression += () => Log.Info("Interstitial ad logged impression.");
        ad.Clicked += () => Log.Info("Interstitial ad clicked.");
        interstitialAd = ad;
        ad.Load();
    }

    public void LoadRewarded()
    {
        if (World is not { } world) return;
        RewardedAd?.Dispose();
        isRewardLoaded = false;
        var ad = world.Ads.AudienceNetwork.CreateRewardedVideo(AddIds.FBRewarded(Settings));
        ad.Register(SceneObject);
        ad.Loaded += () =>
        {
            Log.Info("Rewarded Ad loaded.");
            isRewardLoaded = true;
        };
        ad.Failed += error => Log.Info(_rewardedFailed.With(error));
        ad.Impression += () => Log.Info("Rewarded ad logged impression.");
        ad.Clicked += () => Log.Info("Rewarded ad clicked.");
        RewardedAd = ad;
        ad.Load();
    }
}
