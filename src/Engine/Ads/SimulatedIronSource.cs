/*
 * Runs an interstitial loaded on request, a rewarded video that reloads itself, and a banner whose
 * unit is replaced on each load. Init with a non-blank key must come first, or the loads do
 * nothing. LoadBanner and DisplayBanner may come in either order: whichever completes the pair, a
 * filled unit and the wanted flag, puts the banner up.
 */
namespace ClinicRounds.Engine;

/// <summary>ironSource in test mode. Nothing loads before <see cref="Init"/>; the rewarded video then loads by itself.</summary>
internal sealed class SimulatedIronSource : IIronSourceSdk
{
    readonly AdServices _ads;
    readonly SimulatedAdUnit _interstitial;
    readonly SimulatedAdUnit _rewarded;
    SimulatedAdUnit? _banner;
    BannerPosition _bannerPosition;
    bool _bannerWanted;
    bool _bannerUp;
    bool _initialised;

    public SimulatedIronSource(AdServices ads)
    {
        _ads = ads;
        _interstitial = new SimulatedAdUnit(ads, AdNetworks.IronSource, AdKind.Interstitial);
        _rewarded = new SimulatedAdUnit(ads, AdNetworks.IronSource, AdKind.RewardedVideo, reloadsItself: true);
    }

    /// <summary>The app key it was started with is valid (not empty).</summary>
    public bool Initialised => _initialised;

    public void Init(string appKey, params string[] adUnits)
    {
        if (string.IsNullOrWhiteSpace(appKey)) { Log.Warning("ironSource: no app key; the network stays off"); return; }
        _initialised = true;
        // Naming no ad units counts as asking for the rewarded video; a list that leaves out
        // REWARDED_VIDEO does not start it.
        bool rewarded = adUnits == null || adUnits.Length == 0 || Array.IndexOf(adUnits, IIronSourceSdk.REWARDED_VIDEO) >= 0;
        if (rewarded && !_rewarded.Loading && !_rewarded.Ready) _rewarded.Load();
    }

    public void LoadInterstitial()
    {
        if (_initialised && !_interstitial.Loading) _interstitial.Load();
    }

    public bool IsInterstitialReady() => _interstitial.Ready;

    public void ShowInterstitial() => _ads.ShowFullScreen(_interstitial, null);

    public bool IsRewardedVideoAvailable() => _rewarded.Ready;

    public void ShowRewardedVideo() => _ads.ShowFullScreen(_rewarded, null);

    public void LoadBanner(IronSourceBannerSize size, BannerPosition position)
    {
        if (!_initialised) return;
        _bannerPosition = position;
        _banner?.Cancel();
        var banner = new SimulatedAdUnit(_ads, AdNetworks.IronSource, AdKind.Banner);
        _banner = banner;
        // The captured local lets the callback check that its unit is still the current one. The
        // wanted flag survives a reload, so after DisplayBanner a replacement goes up by itself
        // once filled.
        banner.Load(() => { if (_bannerWanted && _banner == banner) PutUp(); });
    }

    public void DisplayBanner()
    {
        _bannerWanted = true;
        if (_banner is { Ready: true }) PutUp();
    }

    void PutUp()
    {
        _ads.Screen.ShowBanner(AdNetworks.IronSource, _bannerPosition);
        _bannerUp = true;
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_bannerUp) _ads.Screen.HideBanner(AdNetworks.IronSource);
        _bannerUp = false;
    }

    public void DestroyBanner()
    {
        // Hiding also clears the wanted flag, so a banner loaded after this waits for a new
        // DisplayBanner.
        HideBanner();
        _banner?.Cancel();
        _banner = null;
    }
}
