namespace ClinicRounds.Engine;

/// <summary>A light of the scene. The renderer uses the brightest directional light and the nearest few point lights.</summary>
public sealed class Light : Drawable<Light>
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Point lights only: the distance at which the light has faded out.</summary>
    public float Range = 10f;

    private protected override RenderList<Light> ListIn(RenderWorld world) => world.Lights;
}
