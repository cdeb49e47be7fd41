namespace ClinicRounds.Game;

/// <summary>
/// The level list: one button per level, unlocked ones playable. Each button has an image and two children,
/// 0 the unlocked look and 1 the locked look.
/// </summary>
public class LevelSelection : GameScript
{
    public SceneObject? loading;
    public Slider? loadingSlider;
    // Each button shows its first child when open, its second when locked.
    [ChildLayout("0"), ChildLayout("1")]
    public Transform?[] levels = Array.Empty<Transform?>();
    [ChildLayout("0/0"), ChildLayout("0/1")]
    public SceneObject? LevelPanel;
    public AudioClip? ButtonSound;

    int unlockLevelNum;

    protected override void OnStart()
    {
        Util.SetLevelStatus(Prefs, 0, 1);
        unlockLevelNum = Prefs.GetInt(SaveKeys.UnlockedLevels);
        Log.Info("Unlocked Level : " + unlockLevelNum);
        for (int i = 0; i < levels.Length; i++) LockUnlockLevel(i);
        if (LevelPanel != null && LevelPanel.Transform.ChildCount > 0)
        {
            var entry = LevelPanel.Transform.GetChild(0);
            entry.SceneObject.SetActive(true);
            ShowLook(entry, unlocked: true);
        }
        // Last on purpose: if the hit fails, the screen is already complete.
        GoogleAnalytics.instance!.LogScreen("Level Selection");
    }

    public void PlayLevel(int lvl)
    {
        PressButton();
        Prefs.SetInt(SaveKeys.Activity, lvl);
        Util.SetCurrentlyActiveLevelIndex(Prefs, lvl);
        // The gameplay scene reads the choice from the file if the game dies on the way.
        Prefs.Save();
        StartRoutine(LoadingPanel.Follow(SceneManager.LoadSceneAsync("GamePlay"), loading, loadingSlider));
    }

    public void BackButton()
    {
        PressButton();
        StartRoutine(LoadingPanel.Follow(SceneManager.LoadSceneAsync("MainMenu"), loading, loadingSlider));
    }

    public void PressButton()
    {
        if (ButtonSound != null) GetComponent<AudioSource>()?.PlayOneShot(ButtonSound);
    }

    /// <summary>Unlocks level <paramref name="index"/> for a rewarded ad: the unlock comes first, whatever the ad does.</summary>
    public void UnlockSpecificLevel(int index)
    {
        if (index < 0)
        {
            Log.Warning($"UnlockSpecificLevel: no level {index}");
            return;
        }
        if (index < levels.Length && levels[index] is { } button) ShowLook(button, unlocked: true);
        PressButton();
        Util.SetLevelStatus(Prefs, index, 1);
        // A lock-icon row on the same screen shows the new state at once, not at its next start.
        FindFirst<LevelLockUnlock>()?.LockUnlockLevel(index);
        AddsCalling.Show_Rewarded_Ads();
    }

    public void SetCurrentActiveLevel(int index) => Util.SetCurrentlyActiveLevelIndex(Prefs, index);

    public void LockUnlockLevel(int index)
    {
        if ((uint)index >= (uint)levels.Length || levels[index] is not { } button) return;
        ShowLook(button, Util.GetLevelStatus(Prefs, index) == 1);
    }

    static void ShowLook(Transform button, bool unlocked)
    {
        if (button.SceneObject.GetComponent<Image>() is { } image) image.Enabled = true;
        if (button.SceneObject.GetComponent<Button>() is { } b) b.Interactable = unlocked;
        if (button.ChildCount < 2)
        {
            Log.Warning($"level button {button.SceneObject.Path} needs two children (unlocked and locked look)");
            return;
        }
        button.GetChild(0).SceneObject.SetActive(unlocked);
        button.GetChild(1).SceneObject.SetActive(!unlocked);
    }
}
