namespace ClinicRounds.Game;

/// <summary>Swabbing: each swab object struck is removed, and the bar counts the ones gone.</summary>
public class Cotton : ParticleProgressTool
{
    /// <summary>Tag of the swab objects counted at start-up.</summary>
    public const string SwabTag = "cotton";

    public int Totalcollider = 1;
    public int Collider;

    protected override void Prepare()
    {
        int count = World?.FindAllWithTag(SwabTag).Count ?? 0;
        Totalcollider = count;
        Collider = count;
        base.Prepare();
    }

    protected override bool BeforeProbe()
    {
        if (Collider <= 0)
        {
            Complete();
            return false;
        }
        Log.Info("hello");
        return true;
    }

    // Completion comes on the held frame after the last swab is gone, in BeforeProbe.
    protected override void CheckCompletion() { }

    protected override void OnTarget(in RaycastHit hit)
    {
        KidAnimator?.Play("kidsad");
        _audiosource?.Play();
        Collider--;
        SetFill(1f - Collider / (float)Totalcollider);
        BlinkDown();
        PlayParticles();
        isblinking = true;
        Destroy(hit.Collider!.SceneObject);
    }

    protected override void OnRelease()
    {
        KidAnimator?.Play("kidunsad");
        BlinkUp();
        _audiosource?.Stop();
        StopParticles();
    }
}
