using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// Sits on a blackhead and plays its extraction once the tool has caught it (the tool takes its collider away):
/// the plug is squeezed up out of the skin, pops off and is gone, then the tool is told the blackhead is out
/// and is given back to the player.
/// </summary>
public class BlackHeadExtraction : GameScript
{
    /// <summary>The tool to report to; the scene's first one when left empty.</summary>
    public BlackHeadTool? tool;
    /// <summary>How far the plug rises out of the skin, along its own up.</summary>
    public float popHeight = 0.03f;
    /// <summary>Seconds of squeezing, then of the plug shrinking away.</summary>
    public float squeezeTime = 0.8f, popTime = 0.3f;
    /// <summary>Played as the plug comes out, if set.</summary>
    public ParticleEffect? popParticles;
    public AudioClip? popSound;
    /// <summary>Fired when the extraction is over, after the tool has been told.</summary>
    public EventHook Extracted = new();

    Collider? _collider;
    bool _started;

    /// <summary>True from the catch until the blackhead is gone.</summary>
    public bool IsExtracting => _started && SceneObject.ActiveSelf;

    protected override void OnStart() => _collider = GetComponent<Collider>();

    protected override void OnUpdate()
    {
        if (_started || _collider == null || _collider.IsLive()) return;
        _started = true;
        StartRoutine(Extract());
    }

    IEnumerator Extract()
    {
        var start = Transform.LocalPosition;
        var startScale = Transform.LocalScale;
        // Out of the skin along the blackhead's own up, in its parent's space.
        var up = Vector3.Transform(Vector3.UnitY, Transform.LocalRotation);
        for (float t = 0; t < squeezeTime; t += GameTime.deltaTime)
        {
            float k = squeezeTime > 0 ? t / squeezeTime : 1f;
            // Swells a little as it is pushed out.
            Transform.LocalScale = startScale * (1f + 0.3f * MathF.Sin(k * MathF.PI));
            Transform.LocalPosition = start + up * (popHeight * k);
            yield return null;
        }
        popParticles?.Play();
        if (popSound != null) GetComponent<AudioSource>()?.PlayOneShot(popSound);
        World?.Platform.Vibrate();
        for (float t = 0; t < popTime; t += GameTime.deltaTime)
        {
            float k = popTime > 0 ? t / popTime : 1f;
            Transform.LocalScale = startScale * (1f - k);
            yield return null;
        }
        Transform.LocalScale = Vector3.Zero;
        var target = tool.IsLive() ? tool : FindFirst<BlackHeadTool>();
        if (target != null)
        {
            target.Removed();
            target.Revert();
        }
        else Log.Warning($"{SceneObject.Path}: no BlackHeadTool to report the extraction to");
        Extracted.Invoke();
    }
}
