/*
 * Maps one ad unit's load, show and cancel onto AdMob-style events; show events queue in
 * AdServices and are dropped if the unit is cancelled before they run.
 */
namespace ClinicRounds.Engine;

/// <summary>One AdMob test interstitial.</summary>
internal sealed class SimulatedAdMobInterstitial : IAdMobInterstitial
{
    readonly AdServices _ads;
    readonly SimulatedAdUnit _unit;
    readonly bool _validUnit;

    public SimulatedAdMobInterstitial(AdServices ads, string adUnitId)
    {
        _ads = ads;
        _unit = new SimulatedAdUnit(ads, AdNetworks.AdMob, AdKind.Interstitial);
        _validUnit = !string.IsNullOrWhiteSpace(adUnitId);
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd() => _unit.Load(() => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e), _validUnit ? null : "Invalid ad unit");

    public bool IsLoaded() => _unit.Ready;

    public void Show()
    {
        // With no loaded ad, or another full-screen ad up, Show ends here and raises no event.
        if (!_ads.ShowFullScreen(_unit, _ => { if (!_unit.Cancelled) OnAdClosed?.Invoke(); })) return;
        // Queued as soon as the ad is up, so it runs ahead of OnAdClosed, which joins the same
        // queue when the screen closes.
        _ads.Later(() => { if (!_unit.Cancelled) OnAdOpening?.Invoke(); });
    }

    /// <summary>A click on the ad: the player would leave for the advertiser.</summary>
    public void Click() => _ads.Later(() => { if (!_unit.Cancelled) OnAdLeavingApplication?.Invoke(); });

    public void Destroy() => _unit.Cancel();
}
