namespace ClinicRounds.Game;

/// <summary>
/// A treatment tool with a progress bar. While the finger is held on the touch field the tool probes the
/// patient; each frame on target advances the bar and plays feedback, and once the work is done the bar
/// hides and <see cref="CompleteEvent"/> fires once. A tool that was not prepared (not usable at start-up)
/// ignores input until <see cref="Use"/> and <see cref="Reset"/> have run.
/// </summary>
public abstract class ProgressTool : Raycaster
{
    /// <summary>Each on-target frame adds a random amount in this range (both ends included).</summary>
    public const float MinFill = 0.001f, MaxFill = 0.005f;

    public bool isDone;
    public bool isUsable;
    /// <summary>The progress bar; its fill image sits at the second child's first child unless the slider names it.</summary>
    [ChildLayout("1/0", typeof(Image))]
    public Slider? Slider;
    protected internal Image? ProgressBar;
    public EventHook? CompleteEvent = new();
    protected internal AudioSource? _audiosource;
    protected internal FixedTouchField? touchField;
    /// <summary>The patient's body animator, with states "kidsad" and "kidunsad".</summary>
    [AnimatorStates("kidsad", "kidunsad")]
    public Animator? KidAnimator;

    /// <summary>Progress as the bar shows it, 0..1.</summary>
    public float Progress => ProgressBar?.FillAmount ?? 0f;

    bool Prepared => ProgressBar != null;

    bool TouchPressed => touchField.IsLive() && touchField!.Pressed;

    /// <summary>"Fire1" is down this frame and the touch field is pressed.</summary>
    protected bool Held => Input.GetButton("Fire1") && TouchPressed;

    /// <summary>"Fire1" went up this frame and the touch field is no longer pressed.</summary>
    protected bool Released => Input.GetButtonUp("Fire1") && !TouchPressed;

    protected override void OnStart() => StartUp();

    /// <summary>Marks the tool usable; its bar is prepared at the next start-up (or <see cref="Reset"/>).</summary>
    public void Use() => isUsable = true;

    /// <summary>Runs the start-up again, then clears the done flag.</summary>
    public void Reset()
    {
        StartUp();
        isDone = false;
    }

    void StartUp()
    {
        if (isUsable) Prepare();
        _audiosource = GetComponent<AudioSource>();
        var movement = GetComponentInParent<ToolMovement>();
        touchField = movement?.ResolveTouchField();
        if (movement == null) Log.Warning($"{SceneObject.Path}: no ToolMovement on the tool or above it, so it never sees a touch");
    }

    /// <summary>Shows the bar empty. Derived tools take their own things first, then call this.</summary>
    protected virtual void Prepare()
    {
        if (Slider == null)
        {
            Log.Warning($"{SceneObject.Path}: {GetType().Name} has no Slider, so it stays unprepared");
            return;
        }
        Slider.SceneObject.SetActive(true);
        ProgressBar = FindFill(Slider);
        if (ProgressBar == null)
        {
            Log.Warning($"{SceneObject.Path}: the slider '{Slider.SceneObject.Path}' has no fill image at its second child's first child");
            return;
        }
        SetFill(0f);
        SyncSlider();
    }

    static Image? FindFill(Slider slider)
    {
        if (slider.FillImage.IsLive()) return slider.FillImage;
        var t = slider.Transform;
        if (t.ChildCount < 2) return null;
        var area = t.GetChild(1);
        return area.ChildCount > 0 ? area.GetChild(0).SceneObject.GetComponent<Image>() : null;
    }

    /// <summary>Writes the displayed progress.</summary>
    protected void SetFill(float amount)
    {
        if (ProgressBar != null) ProgressBar.FillAmount = amount;
    }

    /// <summary>
    /// Gives the slider the bar's progress as its value. The slider redraws its fill from its value whenever it
    /// is shown again, so without this, hiding and re-showing the bar would empty it. Done at rest points
    /// (start-up, release, completion, the tool being hidden) rather than every frame, as it is not free.
    /// </summary>
    void SyncSlider()
    {
        if (ProgressBar != null && Slider.IsLive() && !Slider!.WholeNumbers)
            Slider.SetValueWithoutNotify(Mathf.LerpUnclamped(Slider.MinValue, Slider.MaxValue, ProgressBar.FillAmount));
    }

    protected override void OnDisable() => SyncSlider();

    protected void AddRandomFill() => SetFill(Progress + GameRandom.Range(MinFill, MaxFill));

    protected override void OnUpdate()
    {
        if (isDone)
        {
            if (!TouchPressed)
            {
                StopParticles();
                _audiosource?.Stop();
            }
            return;
        }
        if (!Prepared) return;
        if (Held && BeforeProbe())
        {
            var hit = CastRay();
            if (IsHit(hit)) OnTarget(hit);
            CheckCompletion();
        }
        if (Released)
        {
            OnRelease();
            SyncSlider();
        }
    }

    /// <summary>Runs on a held frame before the probe; false ends the held step there.</summary>
    protected virtual bool BeforeProbe() => true;

    /// <summary>Runs after the probe on every held frame, on target or not.</summary>
    protected virtual void CheckCompletion()
    {
        if (Progress == 1f) Complete();
    }

    /// <summary>Feedback of a frame on target: progress, sound, particles, the patient's animations.</summary>
    protected abstract void OnTarget(in RaycastHit hit);

    /// <summary>Feedback when the finger leaves the touch field.</summary>
    protected abstract void OnRelease();

    protected virtual void StopParticles() { }

    protected void Complete()
    {
        isDone = true;
        if (CompleteEvent != null) Slider?.SceneObject.SetActive(false);
        SetFill(0f);
        SyncSlider();
        StopParticles();
        CompleteEvent?.Invoke();
    }

    protected void PlayIfIdle()
    {
        if (_audiosource != null && !_audiosource.IsPlaying) _audiosource.Play();
    }
}
