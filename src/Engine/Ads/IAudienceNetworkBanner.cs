namespace ClinicRounds.Engine;

/// <summary>An Audience Network banner view.</summary>
public interface IAudienceNetworkBanner : IAudienceNetworkAd
{
    /// <summary>False when it has not loaded.</summary>
    bool Show(BannerPosition position);
}
