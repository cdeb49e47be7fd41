namespace ClinicRounds.Game;

/// <summary>
/// Plucking eyebrows: each eyebrow hair the probe touches is pulled out with a snap and a buzz, and the bar
/// counts the hairs gone. The work is done on the first held frame after the last hair.
/// </summary>
public class EyebrosTool : ProgressTool
{
    /// <summary>Tag of the eyebrow hairs counted at start-up.</summary>
    public const string HairTag = "Eyebros";

    public int totalHair = 1;
    public int Hair;
    /// <summary>0 the start sound, 1 the looping work sound, 2 the pluck.</summary>
    public AudioClip?[] SFX = Array.Empty<AudioClip?>();
    /// <summary>Copied at start-up; the copy follows the plucks.</summary>
    public SceneObject? trimParticlePrefab;
    protected internal ParticleEffect? trimmingParticles;
    public Color ParticleColor;

    bool isStart;

    protected override void Prepare()
    {
        int count = World?.FindAllWithTag(HairTag).Count ?? 0;
        totalHair = count;
        Hair = count;
        trimmingParticles = HairFaceTools.CopyOf(trimParticlePrefab, ParticleColor);
        base.Prepare();
    }

    protected override bool BeforeProbe()
    {
        if (!isStart)
        {
            if (_audiosource != null)
            {
                _audiosource.PlayOneShot(Clip(0));
                _audiosource.Clip = Clip(1);
                _audiosource.Play();
            }
            isStart = true;
        }
        if (Hair <= 0)
        {
            Complete();
            return false;
        }
        return true;
    }

    // Completion comes on the held frame after the last pluck, in BeforeProbe.
    protected override void CheckCompletion() { }

    protected override void OnTarget(in RaycastHit hit)
    {
        Destroy(hit.Collider!.SceneObject);
        _audiosource?.PlayOneShot(Clip(2));
        Hair--;
        World?.Platform.Vibrate();
        SetFill(1f - Hair / (float)totalHair);
        if (trimmingParticles != null)
        {
            trimmingParticles.Transform.Position = hit.Point;
            trimmingParticles.Play();
        }
    }

    protected override void OnRelease()
    {
        isStart = false;
        _audiosource?.Stop();
    }

    protected override void StopParticles() => trimmingParticles?.Stop();

    // A missing clip plays nothing rather than failing the frame.
    AudioClip? Clip(int i) => i < SFX.Length ? SFX[i] : null;
}
