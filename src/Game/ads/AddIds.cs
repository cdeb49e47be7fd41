namespace ClinicRounds.Game;

/// <summary>Per-app identifiers. They are settings, so no build carries a real id and each copy can set its own.</summary>
public static class AddIds
{
    /// <summary>Analytics tracking id of the Google Play build.</summary>
    public static string propertyID(Settings settings) => settings.Get("analytics.propertyID");

    /// <summary>Analytics tracking id of the Amazon build.</summary>
    public static string AmazonPropertyID(Settings settings) => settings.Get("analytics.amazonPropertyID");
}
