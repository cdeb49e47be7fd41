/*
 * Puts a loaded banner on the screen and takes it down again on disposal.
 */
namespace ClinicRounds.Engine;

/// <summary>An Audience Network test banner view.</summary>
internal sealed class SimulatedAudienceNetworkBanner : SimulatedAudienceNetworkAd, IAudienceNetworkBanner
{
    bool _shown;

    public SimulatedAudienceNetworkBanner(AdServices ads, string placementId) : base(ads, placementId, AdKind.Banner) { }

    public bool Show(BannerPosition position)
    {
        if (!IsValid || !Unit.Ready) return false;
        Ads.Screen.ShowBanner(Unit.Network, position);
        // Showing does not use up the unit, so Show may be called again to change position; the
        // impression is reported just the first time.
        if (!_shown) ReportImpressionLater();
        _shown = true;
        return true;
    }

    public override void Dispose()
    {
        if (_shown) Ads.Screen.HideBanner(Unit.Network);
        _shown = false;
        base.Dispose();
    }
}
