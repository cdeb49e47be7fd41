namespace ClinicRounds.Game;

/// <summary>
/// Plays the scripted scenes of the gameplay scene by number, wires the skip button to the one playing, and
/// plays the cinematic bars out when it is skipped.
/// </summary>
public class TimelineManager : SingletonManager<TimelineManager>
{
    /// <summary>How much of a scene a skip leaves to play, so its last moments still set the world right.</summary>
    public const double SkipLeaves = 0.1;

    public Button? SkipButton;
    public PlayableDirector? playableDirector;
    /// <summary>The scripted scenes, indexed by <see cref="Cutscene"/>.</summary>
    public List<SequenceAsset> Custscens = new();
    /// <summary>Played in place of the next scripted scene asked for, once ("--sequence": a level's opening gives way
    /// to the scene the developer named, with everything round it as the level sets it up).</summary>
    public SequenceAsset? PlayInstead;
    public SceneObject? AllCutscenesAssets;
    [AnimatorStates("CinematicBarsOut")]
    public Animator? CinematicBars;
    public SceneObject? Subtitles;
    TimelineHandler? Player;

    protected override bool InitsAtOwnStart => true;

    public override void Init()
    {
        Player = GameManager.Instance?.Player?.GetComponent<TimelineHandler>();
        // The body is handed back as after a scene, but the controls stay as the level set them: a level starts
        // with the doctor standing, and giving the controls here would let the arrows walk it mid-treatment.
        Player?.IsTimeLine(false);
    }

    public void isTimeLine(bool status)
    {
        Player?.IsTimeLine(status);
        UIManager.Instance?.Focus(status);
    }

    public void SkipButtonHadler(bool skiable) => SkipButton?.SceneObject.SetActive(skiable);

    public void PlayFromTimelines(Cutscene CurrentCutscene) => PlayFromTimelines((int)CurrentCutscene);

    public void PlayFromTimelines(int index)
    {
        // Nothing to play is a wiring mistake: say so and leave the scene as it is.
        if (Custscens.Count == 0) { Log.Error($"{SceneObject.Path}: TimelineManager.PlayFromTimelines({index}): Custscens is empty"); return; }
        if (index < 0) { Log.Error($"{SceneObject.Path}: TimelineManager.PlayFromTimelines({index}): no scripted scene has a negative number"); return; }
        if (index >= Custscens.Count) index = Custscens.Count - 1;
        if (playableDirector == null) { Log.Error($"{SceneObject.Path}: TimelineManager.PlayFromTimelines({index}): no playableDirector"); return; }
        var asset = Custscens[index];
        if (PlayInstead != null) (asset, PlayInstead) = (PlayInstead, null);
        playableDirector.Play(asset);
        if (SkipButton == null) return;
        SkipButton.OnClick.RemoveAllListeners();
        SkipButton.OnClick.AddListener(SkipCutscene);
    }

    public void SkipCutscene()
    {
        if (playableDirector != null) playableDirector.Time = playableDirector.Duration - SkipLeaves;
        CinematicBars?.Play("CinematicBarsOut");
    }

    public void SetAllTimeLineAssets()
    {
        if (AllCutscenesAssets == null) return;
        var t = AllCutscenesAssets.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(false);
    }
}
