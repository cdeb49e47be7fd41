/*
 * Holds no state: each call looks up the current store afresh, so values and unsaved changes
 * belong to that store.
 */
namespace ClinicRounds.Engine;

/// <summary>What the game's scripts call: every operation goes to <see cref="PrefsStore.Current"/>.</summary>
public static class Prefs
{
    /// <summary>
    /// A stored 0 comes back as 0; the default covers only an absent key.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => PrefsStore.Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => PrefsStore.Current.SetInt(key, value);
    public static bool HasKey(string key) => PrefsStore.Current.HasKey(key);
    public static void DeleteKey(string key) => PrefsStore.Current.DeleteKey(key);
    public static void DeleteAll() => PrefsStore.Current.DeleteAll();
    /// <summary>
    /// Skips the write when nothing changed; an I/O error never reaches the caller.
    /// </summary>
    public static void Save() => PrefsStore.Current.Save();
}
