namespace ClinicRounds.Engine;

/// <summary>An Audience Network interstitial or rewarded video.</summary>
public interface IAudienceNetworkFullScreenAd : IAudienceNetworkAd
{
    /// <summary>False when it has not loaded or another full-screen ad is up.</summary>
    bool Show();
}
