using System.Globalization;

namespace ClinicRounds.Game;

/// <summary>
/// The gameplay HUD: fades the on-screen controls out while something takes the player's attention, shows
/// the result panels, swaps walking and driving controls, shows hints and loads scenes behind a loading panel.
/// </summary>
public class UIManager : SingletonManager<UIManager>, IUpdateOptimizer
{
    public CanvasGroup? ControlsGroup;
    public AudioClip? ButtonSound;
    public Label? MissionRewardTxt;
    public SceneObject? MissionCompletePanel;
    public SceneObject? MissionFailedPanel;
    public SceneObject[] CarControls = Array.Empty<SceneObject>();
    public SceneObject[] PlayerControls = Array.Empty<SceneObject>();
    public SceneObject? Loading;
    public Label? HintText;
    /// <summary>Asks whether to leave the level; shown by the Home button and Esc while a patient is being treated.</summary>
    public SceneObject? LeavePanel;
    /// <summary>Where Home and Esc lead, from a level and from its result panels alike.</summary>
    public string LevelListScene = "LevelSelect";
    public SceneLoad? operation;
    public GameManager? gameManager;
    public bool isFocus;
    public int DoubleCoins;

    // The time scale to go back to when the player stays in the level.
    float _scaleBeforeAsking = 1f;

    protected override bool InitsAtOwnStart => true;

    public override void Init()
    {
        gameManager = GameManager.Instance;
        if (ControlsGroup != null) ControlsGroup.Alpha = 0f;
    }

    public void TickUpdate() => HudFader();

    /// <summary>Moves the controls' opacity toward its target by at most one frame's scaled time: a full fade takes 1 s.</summary>
    public void HudFader()
    {
        if (ControlsGroup == null) return;
        float target = isFocus ? 0f : 1f;
        ControlsGroup.Alpha = Mathf.MoveTowards(ControlsGroup.Alpha, target, GameTime.deltaTime);
    }

    public void Focus(bool focus)
    {
        isFocus = focus;
        (gameManager ?? GameManager.Instance)?.SetControlls(!focus);
    }

    public void MissionComplete(int Coins)
    {
        MissionCompletePanel?.SetActive(true);
        DoubleCoins = Coins;
        // Without this the panel would show whatever reward the scene file or an earlier level left there.
        if (MissionRewardTxt != null) MissionRewardTxt.Text = "X" + Coins.ToString(CultureInfo.InvariantCulture);
        Focus(true);
    }

    public void MissionFailed()
    {
        MissionFailedPanel?.SetActive(true);
        Focus(true);
    }

    /// <summary>Shows the doubled reward. Crediting it is separate wiring to the save manager.</summary>
    public void GiveDoubleCoins()
    {
        if (MissionRewardTxt != null) MissionRewardTxt.Text = "X" + (2L * DoubleCoins).ToString(CultureInfo.InvariantCulture);
    }

    public void Restart() => LoadScene("Gameplay");

    /// <summary>
    /// Loads the gameplay scene again for the level the wiring has moved the saved index to. After the last
    /// level there is none: the level list opens instead, with every level open to replay.
    /// </summary>
    public void Next()
    {
        if (ActivityManager.Instance is { PastLastActivity: true } am)
        {
            am.OpenEveryLevel();
            LoadScene(LevelListScene);
            return;
        }
        LoadScene("Gameplay");
    }

    bool Shown(SceneObject? panel) => panel.IsLive() && panel!.ActiveSelf;

    /// <summary>
    /// Home and Esc. With the level over (a result panel up) it goes straight to the level list; in the middle
    /// of a treatment it first asks, with the game paused; asked again, it is taken as "stay".
    /// </summary>
    public void AskToLeave()
    {
        if (Shown(MissionCompletePanel) || Shown(MissionFailedPanel) || !LeavePanel.IsLive())
        {
            LeaveLevel();
            return;
        }
        if (Shown(LeavePanel))
        {
            StayInLevel();
            return;
        }
        // A finger that was dragging a tool lets go on the panel, not on the touch field.
        FindFirst<FixedTouchField>()?.Reset();
        _scaleBeforeAsking = GameTime.timeScale;
        GameTime.timeScale = 0f;
        LeavePanel!.SetActive(true);
    }

    /// <summary>Takes the question away and carries on where the player was.</summary>
    public void StayInLevel()
    {
        if (!Shown(LeavePanel)) return;
        LeavePanel!.SetActive(false);
        GameTime.timeScale = _scaleBeforeAsking;
    }

    public void LeaveLevel() => LoadScene(LevelListScene);

    public void LoadScene(string str)
    {
        // A paused game must still load, and the next scene starts at normal speed.
        GameTime.timeScale = 1f;
        operation = SceneManager.LoadSceneAsync(str);
        StartRoutine(LoadingPanel.Follow(operation, Loading));
    }

    public void ChangeHint(string Text)
    {
        if (HintText != null) HintText.Text = Text;
    }

    public void Drive(bool Drive)
    {
        for (int i = 0; i < CarControls.Length; i++)
        {
            CarControls[i]?.SetActive(Drive);
            Log.Info("Drive" + (Drive ? "True" : "False"));
        }
        for (int i = 0; i < PlayerControls.Length; i++)
        {
            PlayerControls[i]?.SetActive(!Drive);
            Log.Info("Player" + (!Drive ? "True" : "False"));
        }
    }

    public void PressButton()
    {
        if (ButtonSound == null) return;
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.PlayOneShot(ButtonSound);
    }
}
