namespace ClinicRounds.Engine;

/// <summary>One AdMob interstitial. Callbacks arrive on a later frame than the call that caused them.</summary>
public interface IAdMobInterstitial
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd();
    bool IsLoaded();
    void Show();
    /// <summary>Lets the ad go: no callback of it arrives afterwards.</summary>
    void Destroy();
}
