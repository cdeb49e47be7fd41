namespace ClinicRounds.Game;

/// <summary>Per-level unlock flags and the level picked on the level list, straight from the prefs store.</summary>
public static class Util
{
    public static int GetLevelStatus(int index) => Prefs.GetInt(SaveKeys.LevelStatus(index), 0);

    public static void SetLevelStatus(int index, int val) => Prefs.SetInt(SaveKeys.LevelStatus(index), val);

    public static void SetCurrentlyActiveLevelIndex(int index) => Prefs.SetInt(SaveKeys.CurrentActiveLevel, index);

    public static int GetCurrentlyActiveLevelIndex() => Prefs.GetInt(SaveKeys.CurrentActiveLevel, 0);
}
