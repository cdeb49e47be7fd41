using System.Collections;

namespace ClinicRounds.Game;

/// <summary>The scene's full-screen fade: an overlay driven from opaque to clear or back, on load and on demand.</summary>
public class Fading : SingletonManager<Fading>
{
    public CanvasGroup? Fader;
    public bool FadeOutOnLoad;
    public EventHook? OnFadeEnd;

    public override void Init()
    {
        if (FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1f, 1f, true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!InitFromGameManager && FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1f, 1f, true);
    }

    public void DoFading(FadingMode Mode, float Speed, float wait = 1f, bool FocusUI = true)
    {
        StopAllRoutines();
        StartRoutine(Fade(Mode, Speed, wait, FocusUI));
    }

    /// <summary>Covers the screen in 1 s, holds it <paramref name="timer"/> seconds, and uncovers it in 1 s.</summary>
    public void FadingAuto(float timer) => StartRoutine(CoverHoldUncover(timer));

    // Hooks carry one argument. Covering starts at once and keeps the HUD away for what comes under the cover;
    // uncovering starts at once and gives the HUD and controls back.
    public void FadeIn(float speed) => DoFading(FadingMode.FadeIn, speed, 0f, false);
    public void FadeOut(float speed) => DoFading(FadingMode.FadeOut, speed, 0f, true);

    // A cut hidden in black for the steps of a story: black at once, a breath, then clear. After a walk or before a
    // treatment the HUD and controls come back; before a scene or a conversation (which withdraw them themselves)
    // they stay withdrawn, so the fade's end does not hand them back in the middle of it.
    public void Uncover(float speed) => DoFading(FadingMode.FadeOut, speed, 0.2f, true);
    public void UncoverStory(float speed) => DoFading(FadingMode.FadeOut, speed, 0.2f, false);

    IEnumerator Fade(FadingMode mode, float speed, float wait, bool focusUI)
    {
        var fader = Fader!;
        fader.BlocksRaycasts = true;
        fader.Alpha = mode == FadingMode.FadeOut ? 1f : 0f;
        fader.SceneObject.SetActive(true);
        UIManager.Instance?.Focus(true);
        yield return new WaitSeconds(wait);
        float target = (float)mode;
        while (!Mathf.Approximately(fader.Alpha, target))
        {
            // A speed of 0 or less would never arrive and leave the screen covered and the HUD withdrawn: it cuts.
            fader.Alpha = speed > 0f ? Mathf.MoveTowards(fader.Alpha, target, speed * GameTime.deltaTime) : target;
            yield return null;
        }
        fader.Alpha = target;
        fader.BlocksRaycasts = false;
        UIManager.Instance?.Focus(!focusUI);
        OnFadeEnd?.Invoke();
    }

    IEnumerator CoverHoldUncover(float timer)
    {
        var fader = Fader!;
        while (!fader.SceneObject.ActiveInHierarchy)
        {
            fader.SceneObject.SetActive(true);
            yield return null;
        }
        fader.BlocksRaycasts = true;
        while (!Mathf.Approximately(fader.Alpha, 1f))
        {
            fader.Alpha = Mathf.MoveTowards(fader.Alpha, 1f, GameTime.deltaTime);
            yield return null;
        }
        fader.Alpha = 1f;
        yield return new WaitSeconds(timer);
        while (!Mathf.Approximately(fader.Alpha, 0f))
        {
            fader.Alpha = Mathf.MoveTowards(fader.Alpha, 0f, GameTime.deltaTime);
            yield return null;
        }
        fader.BlocksRaycasts = false;
        fader.Alpha = 0f;
    }
}
