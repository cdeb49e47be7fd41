namespace ClinicRounds.Engine;

/// <summary>The ironSource network as the game uses it: one interstitial, the rewarded video and one banner.</summary>
public interface IIronSourceSdk
{
    /// <summary>Ad unit names for <see cref="Init"/>.</summary>
    public const string REWARDED_VIDEO = "rewardedvideo", INTERSTITIAL = "interstitial", OFFERWALL = "offerwall", BANNER = "banner";

    /// <summary>Starts the network; with no ad units, every unit. A rewarded video then loads by itself.</summary>
    void Init(string appKey, params string[] adUnits);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    void LoadBanner(IronSourceBannerSize size, BannerPosition position);
    /// <summary>Shows the banner once it has loaded.</summary>
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();
}
