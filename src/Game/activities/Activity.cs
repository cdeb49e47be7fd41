using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// One level of the gameplay scene. It hides itself when created so that only the one the activity manager
/// shows is live; when shown it announces its start and fires its start hook after a delay.
/// </summary>
public class Activity : GameScript
{
    /// <summary>Reward shown on the mission-complete panel.</summary>
    public int Cash = 100;
    /// <summary>Time of day shown with the level in the scene data; nothing reads it.</summary>
    public string Time = "7:00 AM";
    public float OnInitDelayTimer;
    /// <summary>Kept with the scene data; the completion delay is the argument of <see cref="ActivityComplete(float)"/>.</summary>
    public float OnCompleteDelayTimer;
    public EventHook? OnInit;
    public EventHook? OnComplete;
    public EventHook? OnFailed;
    /// <summary>The tools root; its direct children are this level's tools, in order.</summary>
    public SceneObject? Tools;
    public UIManager? UI;

    protected override void OnCreate() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        UI = UIManager.Instance;
        GameManager.Instance?.GoogleAnalytic(Name + " Activity Start");
        OnActivityInit();
    }

    /// <summary>Runs the delayed start hook (again).</summary>
    public void OnActivityInit() => StartRoutine(DelayedInit());

    IEnumerator DelayedInit()
    {
        yield return new WaitSeconds(OnInitDelayTimer);
        OnInit?.Invoke();
    }

    /// <summary>Completes the level after <paramref name="delay"/> seconds of scaled time, unless it is hidden first.</summary>
    public void ActivityComplete(float delay) => StartRoutine(DelayedComplete(delay));

    IEnumerator DelayedComplete(float delay)
    {
        yield return new WaitSeconds(delay);
        ActivityComplete();
    }

    public void ActivityComplete()
    {
        UI?.MissionComplete(Cash);
        GameManager.Instance?.GoogleAnalytic(Name + " Activity Completed");
        OnComplete?.Invoke();
    }

    public void ActivityFailed()
    {
        UI?.MissionFailed();
        OnFailed?.Invoke();
    }

    public void ChangeToolParent(SceneObject a) => Tools = a;
}
