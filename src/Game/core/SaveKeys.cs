using System.Globalization;

namespace ClinicRounds.Game;

/// <summary>Every key the game keeps in the prefs store. All are integers; a key never written reads 0.</summary>
public static class SaveKeys
{
    /// <summary>Index of the activity (level) to play, from 0.</summary>
    public const string Activity = "Activity";
    /// <summary>The player's money; only ever added to.</summary>
    public const string Cash = "Cash";
    /// <summary>Prefix of the per-level unlock flags: 1 = unlocked.</summary>
    public const string LevelStatusPrefix = "LevelStatus";
    /// <summary>The level last picked on the level list.</summary>
    public const string CurrentActiveLevel = "CurrentActiveLevel";
    /// <summary>Progress counter; no lock state depends on it.</summary>
    public const string UnlockedLevels = "UnlockedLevels";
    /// <summary>The chosen doctor: 0 or 1 = the first, 2 = the second.</summary>
    public const string DocGender = "DocGender";
    /// <summary>1 once the player went to rate the game.</summary>
    public const string RateUs = "RateUs";
    /// <summary>1 = the Amazon store's routing is used.</summary>
    public const string AmazonAds = "AmazonAds";
    /// <summary>Which network leads an interstitial: 0 = video network, 1 = AdMob, else none.</summary>
    public const string Show_Ads = "Show_Ads";
    /// <summary>1 = ad routines may fall back to the other networks.</summary>
    public const string POP = "POP";
    public const string IronSource = "IronSource";
    public const string AppLovin = "AppLovin";
    /// <summary>Top banner size: 1 = full width, 2 = standard, else none.</summary>
    public const string Banner = "banner";
    /// <summary>1 = a banner is on screen.</summary>
    public const string PAK = "PAK";

    /// <summary>The unlock flag of a level: "LevelStatus" and the index in plain decimal (level 7: LevelStatus7).</summary>
    public static string LevelStatus(int index) => LevelStatusPrefix + index.ToString(CultureInfo.InvariantCulture);
}
