using System.Globalization;
using ActivityScript = ClinicRounds.Game.Activity;

namespace ClinicRounds.Game;

/// <summary>Keeps the gameplay scene's levels in play order and shows the one whose index is saved.</summary>
public class ActivityManager : SingletonManager<ActivityManager>
{
    /// <summary>Root whose direct children are the levels, in play order.</summary>
    // Every child is a level, in play order.
    [ChildLayout("*", typeof(ActivityScript))]
    public SceneObject? Activities;
    /// <summary>The levels, by index; built at init.</summary>
    public SceneObject[] Activity = Array.Empty<SceneObject>();
    public ActivityScript? CurrentACtivity;
    /// <summary>Copy of a saved index, kept for reference only.</summary>
    public int currentActiveLevel;
    public SaveManager? saveManager;

    // Through the save manager when there is one, straight from the store otherwise: the key is the same.
    int SavedActivity
    {
        get => saveManager != null ? saveManager.Activity : Prefs.GetInt(SaveKeys.Activity, 0);
        set { if (saveManager != null) saveManager.Activity = value; else Prefs.SetInt(SaveKeys.Activity, value); }
    }

    public override void Init()
    {
        GetRefferences();
        GetActivites();
        currentActiveLevel = SavedActivity;
        Log.Info(currentActiveLevel.ToString(CultureInfo.InvariantCulture));
        NextActivity();
        currentActiveLevel = Util.GetCurrentlyActiveLevelIndex(Prefs);
    }

    public void GetRefferences() => saveManager = SaveManager.Instance;

    public void GetActivites()
    {
        if (Activities == null) { Activity = Array.Empty<SceneObject>(); return; }
        var root = Activities.Transform;
        var list = new SceneObject[root.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = root.GetChild(i).SceneObject;
        Activity = list;
    }

    public void NextActivity()
    {
        for (int i = 0; i < Activity.Length; i++) Activity[i].SetActive(false);
        if (Activity.Length == 0)
        {
            Log.Warning("ActivityManager: there are no activities to show");
            return;
        }
        int n = SavedActivity;
        if (n < 0 || n >= Activity.Length)
        {
            // Past the last level (or a bad value): start over rather than show nothing.
            Log.Warning($"ActivityManager: saved activity {n} is outside 0..{Activity.Length - 1}; showing the first");
            n = 0;
            SavedActivity = 0;
        }
        Show(n);
    }

    public void NextActivityLoad()
    {
        SavedActivity += 1;
        NextActivity();
    }

    public void NextActvityPref() => SavedActivity += 1;

    /// <summary>True once the saved index has moved past the last level, as it does when the last one is done.</summary>
    public bool PastLastActivity => Activity.Length > 0 && SavedActivity >= Activity.Length;

    /// <summary>Opens every level on the level list and keeps the saved index on the last one.</summary>
    public void OpenEveryLevel()
    {
        for (int i = 0; i < Activity.Length; i++) Util.SetLevelStatus(Prefs, i, 1);
        if (Activity.Length > 0) SavedActivity = Activity.Length - 1;
    }

    public void RandomLevel()
    {
        if (Activity.Length == 0) return;
        int n = GameRandom.Range(0, Activity.Length);
        SavedActivity = n;
        Show(n);
    }

    public void NexActivityUnlock()
    {
        int unlocked = Prefs.GetInt(SaveKeys.UnlockedLevels, 0);
        if (unlocked == SavedActivity) Prefs.SetInt(SaveKeys.UnlockedLevels, unlocked + 1);
    }

    public void NexActivityUnlock(int index) => Util.SetLevelStatus(Prefs, index, 1);

    public void SkipLevel()
    {
        int n = SavedActivity;
        currentActiveLevel = n;
        if (n <= 8) Util.SetLevelStatus(Prefs, n + 1, 1);
    }

    /// <summary>Shows level <paramref name="n"/> alone without touching the saved index (for looking at a level's
    /// scripted scene). False when there is no such level.</summary>
    public bool ShowUnsaved(int n)
    {
        if (n < 0 || n >= Activity.Length) return false;
        for (int i = 0; i < Activity.Length; i++) Activity[i].SetActive(false);
        Show(n);
        return true;
    }

    /// <summary>The level whose objects a sequence binds, or -1 when it binds none.</summary>
    public int LevelOf(SequenceAsset sequence)
    {
        foreach (var track in sequence.Tracks)
        {
            var bind = track.Bind.TrimStart('/');
            for (int i = 0; i < Activity.Length; i++)
            {
                var path = Activity[i].Path;
                if (bind.Length > path.Length && bind[path.Length] == '/' && bind.StartsWith(path, StringComparison.Ordinal)) return i;
            }
        }
        return -1;
    }

    public void CurrentActivityFailed() => CurrentACtivity?.ActivityFailed();

    void Show(int n)
    {
        Activity[n].SetActive(true);
        CurrentACtivity = Activity[n].GetComponent<ActivityScript>();
    }
}
