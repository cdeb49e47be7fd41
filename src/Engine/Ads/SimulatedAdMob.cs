/*
 * Gives each call its own interstitial, all sharing one AdServices for showing and delayed
 * callbacks.
 */
namespace ClinicRounds.Engine;

/// <summary>AdMob in test mode.</summary>
internal sealed class SimulatedAdMob : IAdMobSdk
{
    readonly AdServices _ads;

    public SimulatedAdMob(AdServices ads) { _ads = ads; }

    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new SimulatedAdMobInterstitial(_ads, adUnitId);
}
