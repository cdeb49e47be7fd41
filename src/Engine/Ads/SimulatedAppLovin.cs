/*
 * Wraps three simulated ad units, one per ad kind, behind the SDK's calls. SetSdkKey has to
 * receive a non-blank key before InitializeSdk; until that has succeeded, the load calls and
 * ShowAd do nothing. Loads end on a later frame: callers poll readiness for the full-screen ads,
 * while the banner puts itself up from its load callback if it is still wanted.
 */
namespace ClinicRounds.Engine;

/// <summary>AppLovin in test mode. Nothing loads before the SDK key is set and the SDK initialised.</summary>
internal sealed class SimulatedAppLovin : IAppLovinSdk
{
    readonly AdServices _ads;
    readonly SimulatedAdUnit _interstitial;
    readonly SimulatedAdUnit _rewarded;
    readonly SimulatedAdUnit _banner;
    BannerPosition _bannerPosition;
    bool _bannerWanted;
    bool _bannerUp;
    bool _hasKey;
    bool _initialised;

    public SimulatedAppLovin(AdServices ads)
    {
        _ads = ads;
        _interstitial = new SimulatedAdUnit(ads, AdNetworks.AppLovin, AdKind.Interstitial, reloadsItself: true);
        _rewarded = new SimulatedAdUnit(ads, AdNetworks.AppLovin, AdKind.RewardedVideo);
        _banner = new SimulatedAdUnit(ads, AdNetworks.AppLovin, AdKind.Banner, reloadsItself: true);
    }

    public void SetSdkKey(string sdkKey) => _hasKey = !string.IsNullOrWhiteSpace(sdkKey);

    public void InitializeSdk()
    {
        if (!_hasKey) { Log.Warning("AppLovin: no SDK key; the network stays off"); return; }
        _initialised = true;
    }

    public void PreloadInterstitial()
    {
        // Load clears Ready, so a repeated call without these checks would throw away an ad that
        // is waiting to be shown.
        if (_initialised && !_interstitial.Loading && !_interstitial.Ready) _interstitial.Load();
    }

    public bool HasPreloadedInterstitial() => _interstitial.Ready;

    public void ShowInterstitial() => _ads.ShowFullScreen(_interstitial, null);

    public void LoadRewardedInterstitial()
    {
        if (_initialised && !_rewarded.Loading && !_rewarded.Ready) _rewarded.Load();
    }

    public bool IsIncentInterstitialReady() => _rewarded.Ready;

    public void ShowRewardedInterstitial() => _ads.ShowFullScreen(_rewarded, null);

    public void ShowAd(int x, int y)
    {
        if (!_initialised) return;
        _bannerPosition = y == IAppLovinSdk.AD_POSITION_BOTTOM ? BannerPosition.Bottom : BannerPosition.Top;
        _bannerWanted = true;
        // A banner still loading needs no second load: its callback reads the wanted flag and
        // position at fill time. After a miss the unit retries with the same callback, so one
        // ShowAd is enough.
        if (_banner.Ready) PutUp();
        else if (!_banner.Loading) _banner.Load(() => { if (_bannerWanted) PutUp(); });
    }

    void PutUp()
    {
        _ads.Screen.ShowBanner(AdNetworks.AppLovin, _bannerPosition);
        _bannerUp = true;
    }

    public void HideAd()
    {
        _bannerWanted = false;
        if (_bannerUp) _ads.Screen.HideBanner(AdNetworks.AppLovin);
        _bannerUp = false;
    }
}
