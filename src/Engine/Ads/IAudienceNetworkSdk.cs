namespace ClinicRounds.Engine;

/// <summary>The Audience Network as the game uses it: ads made per placement.</summary>
public interface IAudienceNetworkSdk
{
    IAudienceNetworkFullScreenAd CreateInterstitial(string placementId);
    IAudienceNetworkFullScreenAd CreateRewardedVideo(string placementId);
    IAudienceNetworkBanner CreateBanner(string placementId, int height);
}
