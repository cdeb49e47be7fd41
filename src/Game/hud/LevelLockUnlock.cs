namespace ClinicRounds.Game;

/// <summary>
/// A light level list that only shows a lock icon (child 0 of each entry) on locked levels, one entry per child
/// of its container, so the row matches however many levels there are. Its K key erases the whole store, for
/// development.
/// </summary>
public class LevelLockUnlock : GameScript
{
    // One entry per level, each covered by its first child until the level opens.
    [ChildLayout("*/0")]
    public SceneObject? levelContainer;

    SceneObject?[] levels = Array.Empty<SceneObject?>();

    protected override void OnEnable() => Util.SetLevelStatus(Prefs, 0, 1);

    protected override void OnStart()
    {
        int count = levelContainer?.Transform.ChildCount ?? 0;
        levels = new SceneObject?[count];
        for (int i = 0; i < count; i++) levels[i] = levelContainer!.Transform.GetChild(i).SceneObject;
        for (int i = 0; i < count; i++) LockUnlockLevel(i);
    }

    protected override void OnUpdate()
    {
        if (!TouchInput.GetKeyDown(Key.K)) return;
        Prefs.DeleteAll();
        Log.Info("All Player Prefs Deleted");
    }

    public void LockUnlockLevel(int index)
    {
        if ((uint)index >= (uint)levels.Length || levels[index] is not { } entry || entry.Transform.ChildCount == 0) return;
        entry.Transform.GetChild(0).SceneObject.SetActive(Util.GetLevelStatus(Prefs, index) != 1);
    }
}
