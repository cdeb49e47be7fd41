using System.Collections;

namespace ClinicRounds.Game;

/// <summary>The scene's full-screen fade: an overlay driven from opaque to clear or back, on load and on demand.</summary>
public class Fading : SingletonManager<Fading>
{
    public CanvasGroup? Fader;
    public bool FadeOutOnLoad;
    public EventHook? OnFadeEnd;

    protected override void OnCreate()
    {
        base.OnCreate();
        _fading = KeptRoutine();
        _fade = new FadeBody(this);
    }

    public override void Init()
    {
        if (FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1f, 1f, true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!InitFromGameManager && FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1f, 1f, true);
    }

    // The fade runs on one routine and one body kept for it: fades are started from hooks in the middle of play.
    Routine? _fading;
    FadeBody? _fade;

    public void DoFading(FadingMode Mode, float Speed, float wait = 1f, bool FocusUI = true)
    {
        StopAllRoutines();
        // A copied manager's fields point at the original's body: it gets its own.
        if (_fade?.Owner != this) _fade = new FadeBody(this);
        _fading = RestartRoutine(_fading, _fade.Begin(Mode, Speed, wait, FocusUI));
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

    /// <summary>
    /// Puts the cover at the fade's start, waits <c>wait</c> seconds, then moves it to the end at the speed per
    /// second (a speed of 0 or less cuts: it would never arrive and leave the screen covered and the HUD withdrawn).
    /// </summary>
    sealed class FadeBody : IEnumerator
    {
        public readonly Fading Owner;
        readonly WaitSeconds _hold = new(0f);
        CanvasGroup? _fader;
        FadingMode _mode;
        float _speed, _wait;
        bool _focusUI;
        int _step;

        public FadeBody(Fading owner) { Owner = owner; }

        public FadeBody Begin(FadingMode mode, float speed, float wait, bool focusUI)
        {
            (_mode, _speed, _wait, _focusUI, _step) = (mode, speed, wait, focusUI, 0);
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            if (_step == 0)
            {
                var fader = _fader = Owner.Fader!;
                fader.BlocksRaycasts = true;
                fader.Alpha = _mode == FadingMode.FadeOut ? 1f : 0f;
                fader.SceneObject.SetActive(true);
                UIManager.Instance?.Focus(true);
                _step = 1;
                Current = _hold.For(_wait);
                return true;
            }
            if (_step != 1) return false;
            var f = _fader!;
            float target = (float)_mode;
            if (!Mathf.Approximately(f.Alpha, target))
            {
                f.Alpha = _speed > 0f ? Mathf.MoveTowards(f.Alpha, target, _speed * Owner.GameTime.deltaTime) : target;
                return true;
            }
            f.Alpha = target;
            f.BlocksRaycasts = false;
            // Over before the end is told: a hook may begin the next fade on this body.
            _step = 2;
            UIManager.Instance?.Focus(!_focusUI);
            Owner.OnFadeEnd?.Invoke();
            return false;
        }

        public void Reset() => _step = 0;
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
