namespace ClinicRounds.Game;

/// <summary>
/// Per-app identifiers and keys of the ad networks and analytics. They are settings ("ads.…", "analytics.…",
/// overridable from the environment), so no build carries a real id and each copy can set its own; none is logged.
/// </summary>
public static class AddIds
{
    /// <summary>Analytics tracking id of the Google Play build.</summary>
    public static string propertyID(Settings settings) => settings.Get("analytics.propertyID");

    /// <summary>Analytics tracking id of the Amazon build.</summary>
    public static string AmazonPropertyID(Settings settings) => settings.Get("analytics.amazonPropertyID");

    public static string AdmobInterstitialId(Settings settings) => settings.Get("ads.AdmobInterstitialId");

    /// <summary>Not used by the routing.</summary>
    public static string AdmobBannerId(Settings settings) => settings.Get("ads.AdmobBannerId");

    /// <summary>The video-ad network's game id.</summary>
    public static string VidlyAdId(Settings settings) => settings.Get("ads.VidlyAdId");

    /// <summary>Audience Network interstitial placement.</summary>
    public static string FBInit(Settings settings) => settings.Get("ads.FBInit");

    /// <summary>Audience Network rewarded-video placement; empty, that network never fills a rewarded request.</summary>
    public static string FBRewarded(Settings settings) => settings.Get("ads.FBRewarded");

    /// <summary>Audience Network banner placement.</summary>
    public static string FBBanner(Settings settings) => settings.Get("ads.FBBanner");

    /// <summary>ironSource application key.</summary>
    public static string Appkey(Settings settings) => settings.Get("ads.Appkey");

    public static string AppLovinSdkKey(Settings settings) => settings.Get("ads.AppLovinSdkKey");

    /// <summary>The more-games link of the Google Play build; empty opens nothing.</summary>
    public static string MoreGamesURL(Settings settings) => settings.Get("ads.MoreGamesURL");

    /// <summary>The app's package identifier, which the store links name; the platform's when the setting is empty.</summary>
    public static string PackageId(Settings settings, IPlatform? platform) => settings.Get("app.packageId", platform?.PackageId ?? "");
}
