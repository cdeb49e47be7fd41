namespace ClinicRounds.Game;

/// <summary>Per-level unlock flags and the level picked on the level list, straight from a world's prefs store.</summary>
public static class Util
{
    public static int GetLevelStatus(PrefsStore prefs, int index) => prefs.GetInt(SaveKeys.LevelStatus(index), 0);

    public static void SetLevelStatus(PrefsStore prefs, int index, int val) => prefs.SetInt(SaveKeys.LevelStatus(index), val);

    public static void SetCurrentlyActiveLevelIndex(PrefsStore prefs, int index) => prefs.SetInt(SaveKeys.CurrentActiveLevel, index);

    public static int GetCurrentlyActiveLevelIndex(PrefsStore prefs) => prefs.GetInt(SaveKeys.CurrentActiveLevel, 0);
}
