/*
 * Creates a separate ad object on each call, so the caller loads, shows and disposes each one by
 * itself, while they share one AdServices.
 */
namespace ClinicRounds.Engine;

/// <summary>The Audience Network in test mode.</summary>
internal sealed class SimulatedAudienceNetwork : IAudienceNetworkSdk
{
    readonly AdServices _ads;

    public SimulatedAudienceNetwork(AdServices ads) { _ads = ads; }

    public IAudienceNetworkFullScreenAd CreateInterstitial(string placementId) => new SimulatedAudienceNetworkFullScreenAd(_ads, placementId, AdKind.Interstitial);

    public IAudienceNetworkFullScreenAd CreateRewardedVideo(string placementId) => new SimulatedAudienceNetworkFullScreenAd(_ads, placementId, AdKind.RewardedVideo);

    /// <summary>
    /// The height has no effect here; only the position given to Show places the banner.
    /// </summary>
    public IAudienceNetworkBanner CreateBanner(string placementId, int height) => new SimulatedAudienceNetworkBanner(_ads, placementId);
}
