namespace ClinicRounds.Engine;

/// <summary>
/// Scene-wide lighting: the sky and ground ambient colours that light every surface softly from above and
/// below, and an optional distance fog. Put one on any object; the latest enabled one is used.
/// </summary>
public sealed class RenderSettings : GameScript
{
    /// <summary>Ambient light from above (surfaces facing up get all of it).</summary>
    public Color Ambient = new(0.50f, 0.54f, 0.62f, 1f);
    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public Color GroundAmbient = new(0.30f, 0.27f, 0.24f, 1f);
    public bool Fog;
    public Color FogColor = new(0.70f, 0.78f, 0.85f, 1f);
    /// <summary>Distance from the camera where fog begins, and where it hides everything.</summary>
    public float FogStart = 30f, FogEnd = 120f;

    public static readonly Color DefaultAmbient = new(0.50f, 0.54f, 0.62f, 1f);
    public static readonly Color DefaultGroundAmbient = new(0.30f, 0.27f, 0.24f, 1f);

    RenderWorld? _registered;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _registered = null;
    }

    protected internal override void OnEnable()
    {
        _registered = World is { } w ? RenderWorld.Of(w) : null;
        _registered?.AddSettings(this);
    }

    protected internal override void OnDisable()
    {
        _registered?.RemoveSettings(this);
        _registered = null;
    }
}
