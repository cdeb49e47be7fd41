namespace ClinicRounds.Game;

/// <summary>Bandaging: a random fill per frame on target.</summary>
public class Bandage : ParticleProgressTool
{
    protected override void OnTarget(in RaycastHit hit)
    {
        KidAnimator?.Play("kidsad");
        PlayIfIdle();
        AddRandomFill();
        BlinkDown();
        PlayParticles();
        isblinking = true;
    }

    // The eyes stay closed once bandaging has begun.
    protected override void OnRelease()
    {
        KidAnimator?.Play("kidunsad");
        StopParticles();
        _audiosource?.Stop();
    }
}
