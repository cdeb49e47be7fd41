namespace ClinicRounds.Game;

/// <summary>
/// A designer-wired starter of a scripted scene: plays one of the manager's by number, or its own sequence on
/// a given player with the skip button wired to it.
/// </summary>
public class TimelineController : GameScript
{
    /// <summary>How much of its own sequence a skip leaves to play.</summary>
    public const double SkipLeaves = 0.2;

    public Cutscene Cutscene;
    public SequenceAsset? OverideThisTimeline;
    public Button? SkipButton;
    PlayableDirector? playableDirector;

    public void Play()
    {
        if (TimelineManager.Instance is { } manager) manager.PlayFromTimelines(Cutscene);
        else Log.Error($"{SceneObject.Path}: TimelineController.Play: there is no TimelineManager in the scene");
    }

    public void PlayThisTimeline(PlayableDirector player)
    {
        if (player == null) { Log.Error($"{SceneObject.Path}: TimelineController.PlayThisTimeline: no player given"); return; }
        player.Play(OverideThisTimeline);
        playableDirector = player;
        if (SkipButton != null && SkipButton.IsAlive)
        {
            SkipButton.OnClick.RemoveAllListeners();
            SkipButton.OnClick.AddListener(SkipCutscene);
        }
        else Log.Error("NoSkipButtton");
    }

    public void SkipCutscene()
    {
        if (playableDirector != null) playableDirector.Time = playableDirector.Duration - SkipLeaves;
    }
}
