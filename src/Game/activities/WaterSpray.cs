namespace ClinicRounds.Game;

/// <summary>Spraying a wound: a random fill per frame on target while the wound sprite fades.</summary>
public class WaterSpray : ParticleProgressTool
{
    /// <summary>The wound: an image or a drawn quad whose colour's alpha fades while spraying.</summary>
    public SceneObject? SirKiChot;
    /// <summary>Completion waits until this colour's alpha is 0 or less.</summary>
    public Color a;

    protected override void Prepare()
    {
        // A drawn wound gets its own material now, not on the first frame of the spray.
        if (SirKiChot != null && SirKiChot.GetComponent<Image>() == null && SirKiChot.GetComponent<MeshRenderer>() is { } mesh) _ = mesh.Material;
        base.Prepare();
    }

    protected override void OnTarget(in RaycastHit hit)
    {
        PlayIfIdle();
        AddRandomFill();
        FadeWound(GameRandom.Range(MinFill, MaxFill));
        KidAnimator?.Play("kidsad");
        BlinkDown();
        PlayParticles();
        isblinking = true;
    }

    protected override void CheckCompletion()
    {
        if (Progress == 1f && a.a <= 0f) Complete();
    }

    protected override void OnRelease()
    {
        KidAnimator?.Play("kidunsad");
        BlinkUp();
        StopParticles();
        _audiosource?.Stop();
    }

    void FadeWound(float amount)
    {
        if (SirKiChot == null) return;
        if (SirKiChot.GetComponent<Image>() is { } image)
        {
            image.Color.a -= amount;
            return;
        }
        if (SirKiChot.GetComponent<MeshRenderer>() is { } mesh)
        {
            var m = mesh.Material;
            m.Color.a -= amount;
        }
    }
}
