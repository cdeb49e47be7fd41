namespace ClinicRounds.Engine;

/// <summary>A light of the scene. The renderer uses the brightest directional light and the nearest few point lights.</summary>
public sealed class Light : GameScript, IRenderSlot
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Point lights only: the distance at which the light has faded out.</summary>
    public float Range = 10f;

    RenderWorld? _registered;
    int _slot = -1;

    int IRenderSlot.RenderSlot { get => _slot; set => _slot = value; }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _slot = -1;
        _registered = null;
    }

    protected internal override void OnEnable()
    {
        _registered = RenderWorld.OfCurrent;
        _registered?.Lights.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registered?.Lights.Remove(this);
        _registered = null;
    }
}
