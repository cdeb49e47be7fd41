namespace ClinicRounds.Game;

/// <summary>
/// A light level list that only shows a lock icon (child 0 of each entry) on locked levels. Its K key erases
/// the whole store, for development.
/// </summary>
public class LevelLockUnlock : GameScript
{
    const int LevelCount = 8;

    // One entry per level, each covered by its first child until the level opens.
    [ChildLayout("*/0", Count = LevelCount)]
    public SceneObject? levelContainer;

    readonly SceneObject?[] levels = new SceneObject?[LevelCount];

    protected override void OnEnable() => Util.SetLevelStatus(Prefs, 0, 1);

    protected override void OnStart()
    {
        int count = levelContainer?.Transform.ChildCount ?? 0;
        if (count != LevelCount)
            Log.Warning($"{SceneObject.Path}: the level container holds {count} entries; the list shows {LevelCount}");
        for (int i = 0; i < LevelCount; i++)
            levels[i] = i < count ? levelContainer!.Transform.GetChild(i).SceneObject : null;
        for (int i = 0; i < LevelCount; i++) LockUnlockLevel(i);
    }

    protected override void OnUpdate()
    {
        if (!TouchInput.GetKeyDown(Key.K)) return;
        Prefs.DeleteAll();
        Log.Info("All Player Prefs Deleted");
    }

    public void LockUnlockLevel(int index)
    {
        if ((uint)index >= LevelCount || levels[index] is not { } entry || entry.Transform.ChildCount == 0) return;
        entry.Transform.GetChild(0).SceneObject.SetActive(Util.GetLevelStatus(Prefs, index) != 1);
    }
}
