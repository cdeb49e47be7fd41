/*
 * Shows a loaded interstitial or rewarded video through AdServices, and reports an impression on a
 * later frame only if ShowFullScreen returned true.
 */
namespace ClinicRounds.Engine;

/// <summary>An Audience Network test interstitial or rewarded video.</summary>
internal sealed class SimulatedAudienceNetworkFullScreenAd : SimulatedAudienceNetworkAd, IAudienceNetworkFullScreenAd
{
    public SimulatedAudienceNetworkFullScreenAd(AdServices ads, string placementId, AdKind kind) : base(ads, placementId, kind) { }

    public bool Show()
    {
        if (!IsValid || !Ads.ShowFullScreen(Unit, null)) return false;
        ReportImpressionLater();
        return true;
    }
}
