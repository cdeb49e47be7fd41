namespace ClinicRounds.Game;

/// <summary>
/// On the object of one scripted scene: enabling it hands the player to the sequence (skip button as marked,
/// subtitles on, HUD and controls away), disabling it hands the player back; then the designer's hooks run.
/// </summary>
public class TimelineEvents : GameScript
{
    public bool SkipAble;
    public EventHook? OnTimelineStart;
    public EventHook? OnTimelineEnd;

    protected override void OnEnable()
    {
        if (TimelineManager.Instance is { } manager) HandOver(manager, true);
        // The story goes on without the manager, so a missing one costs the hand-over, not the scene's wiring.
        else Log.Error($"{SceneObject.Path}: TimelineEvents: there is no TimelineManager in the scene");
        OnTimelineStart?.Invoke();
    }

    protected override void OnDisable()
    {
        if (TimelineManager.Instance is { } manager) HandOver(manager, false);
        OnTimelineEnd?.Invoke();
    }

    void HandOver(TimelineManager manager, bool start)
    {
        manager.SkipButtonHadler(start && SkipAble);
        manager.Subtitles?.SetActive(start);
        manager.isTimeLine(start);
    }
}
