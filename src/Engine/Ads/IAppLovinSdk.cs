namespace ClinicRounds.Engine;

/// <summary>The AppLovin network as the game uses it: an interstitial, a rewarded interstitial and a banner.</summary>
public interface IAppLovinSdk
{
    /// <summary>Banner position codes for <see cref="ShowAd"/>.</summary>
    public const int AD_POSITION_CENTER = -10000, AD_POSITION_LEFT = -20000, AD_POSITION_RIGHT = -30000,
        AD_POSITION_TOP = -40000, AD_POSITION_BOTTOM = -60000;

    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    /// <summary>Loads an interstitial; after one is shown the next loads by itself.</summary>
    void PreloadInterstitial();
    bool HasPreloadedInterstitial();
    void ShowInterstitial();
    void LoadRewardedInterstitial();
    bool IsIncentInterstitialReady();
    void ShowRewardedInterstitial();
    /// <summary>Shows the banner at a position given as two codes (x, y).</summary>
    void ShowAd(int x, int y);
    void HideAd();
}
