namespace ClinicRounds.Engine;

/// <summary>
/// The ad networks by the names the ad screen shows. Fill rates are the settings
/// "ads.fill.&lt;network without spaces&gt;.&lt;interstitial|rewarded|banner&gt;" (0..1).
/// </summary>
public static class AdNetworks
{
    public const string AdMob = "AdMob";
    public const string AudienceNetwork = "Audience Network";
    public const string IronSource = "ironSource";
    public const string AppLovin = "AppLovin";
    public const string VideoAds = "Video Ads";

    /// <summary>The error of a load that drew no ad: the usual outcome of a network that misses.</summary>
    public const string NoFill = "No fill";

    /// <summary>The setting that holds the fill rate of <paramref name="network"/> for <paramref name="kind"/>.</summary>
    public static string FillSetting(string network, AdKind kind) => "ads.fill." + network.Replace(" ", "") + "." + KindName(kind);

    /// <summary>The word for <paramref name="kind"/> in settings: interstitial, rewarded or banner.</summary>
    public static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.RewardedVideo => "rewarded",
        _ => "banner",
    };
}
