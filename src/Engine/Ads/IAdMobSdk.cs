namespace ClinicRounds.Engine;

/// <summary>The AdMob network as the game uses it: interstitials made per ad unit.</summary>
public interface IAdMobSdk
{
    IAdMobInterstitial CreateInterstitial(string adUnitId);
}
