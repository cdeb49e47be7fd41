namespace ClinicRounds.Engine;

/// <summary>A place the navigation HUD points at: a marker on screen, a dot on the radar. Hidden while not <see cref="Shown"/>.</summary>
public sealed class NavMarker : GameScript
{
    public Color Color = new(1f, 0.78f, 0.2f, 1f);
    public string Label = "";
    public bool Shown = true;
    /// <summary>Height over the object's origin the screen marker floats at.</summary>
    public float Height = 2.2f;

    // Each frame an enabled marker reports itself; the HUD lays out what it was told in its late update.
    protected internal override void OnUpdate()
    {
        if (Shown) NavigationHud.In(World)?.Report(this);
    }
}
