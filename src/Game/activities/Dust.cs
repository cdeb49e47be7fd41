namespace ClinicRounds.Game;

/// <summary>A dirt spot: each stroke of the brush into it cleans the teeth a little and fills the brushing bar.</summary>
public class Dust : GameScript
{
    const string BrushTag = "brush";

    /// <summary>Entry 0 the dirty teeth, entry 1 the clean teeth.</summary>
    public List<Image?> Teeth = new();
    /// <summary>The brushing bar's fill.</summary>
    public Image? SliderImage1;
    public AudioSource? audio;
    /// <summary>Turned down while the brush is in the spot.</summary>
    public AudioSource? mainAudio;

    protected override void OnStart()
    {
        if (Teeth.Count < 2)
            Log.Warning($"{this}: Teeth needs the dirty and the clean teeth images, has {Teeth.Count}");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag != BrushTag) return;
        if (mainAudio != null) mainAudio.Volume = 0.4f;
        audio?.Play();
        float r = GameRandom.Range(0.008f, 0.01f);
        // Alphas are left unclamped; drawing clamps them.
        if (Teeth.Count > 0 && Teeth[0] is { } dirty) dirty.Color.a -= r;
        if (Teeth.Count > 1 && Teeth[1] is { } clean) clean.Color.a += r;
        if (SliderImage1 != null) SliderImage1.FillAmount += r;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.Tag == BrushTag && mainAudio != null) mainAudio.Volume = 0.7f;
    }
}
