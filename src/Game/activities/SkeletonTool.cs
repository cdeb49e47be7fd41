namespace ClinicRounds.Game;

/// <summary>The X-ray scan: a random fill per frame on target, without particles or eye animation.</summary>
public class SkeletonTool : ProgressTool
{
    protected override void OnTarget(in RaycastHit hit)
    {
        PlayIfIdle();
        AddRandomFill();
        KidAnimator?.Play("kidsad");
    }

    protected override void OnRelease()
    {
        KidAnimator?.Play("kidunsad");
        _audiosource?.Stop();
    }
}
