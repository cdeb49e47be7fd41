namespace ClinicRounds.Game;

/// <summary>A progress tool that also plays particles and closes the patient's eyes while it works.</summary>
public abstract class ParticleProgressTool : ProgressTool
{
    /// <summary>The particle effect used in place; it is not copied.</summary>
    public SceneObject? trimParticlePrefab;
    protected internal ParticleEffect? trimmingParticles;
    public Color ParticleColor;
    protected internal bool isblinking;
    /// <summary>The patient's eye animator, with states "blink down" and "blink up".</summary>
    [AnimatorStates("blink down", "blink up")]
    public Animator? babayAnimator;

    protected override void Prepare()
    {
        trimmingParticles = trimParticlePrefab?.GetComponentInChildren<ParticleEffect>(true);
        if (trimmingParticles != null)
        {
            trimmingParticles.StartColor = ParticleColor;
            trimmingParticles.Stop();
        }
        base.Prepare();
    }

    protected override void StopParticles() => trimmingParticles?.Stop();

    protected void PlayParticles() => trimmingParticles?.Play();

    /// <summary>Closes the patient's eyes unless this tool already did.</summary>
    protected void BlinkDown()
    {
        if (!isblinking) babayAnimator?.Play("blink down");
    }

    /// <summary>Opens the patient's eyes if this tool closed them.</summary>
    protected void BlinkUp()
    {
        if (!isblinking) return;
        babayAnimator?.Play("blink up");
        isblinking = false;
    }
}
