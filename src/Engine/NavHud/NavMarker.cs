namespace ClinicRounds.Engine;

/// <summary>A place the navigation HUD points at: a marker on screen, a dot on the radar. Hidden while not <see cref="Shown"/>.</summary>
public sealed class NavMarker : GameScript
{
    public Color Color = new(1f, 0.78f, 0.2f, 1f);
    public string Label = "";
    public bool Shown = true;
    /// <summary>Height over the object's origin the screen marker floats at.</summary>
    public float Height = 2.2f;

    /// <summary>Distances past this read "Label 500+ m".</summary>
    public const int MaxMetres = 500;

    string[]? _texts;
    string? _textsFor;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _texts = null;
        _textsFor = null;
    }

    // Each frame an enabled marker reports itself; the HUD lays out what it was told in its late update.
    protected internal override void OnUpdate()
    {
        if (Shown) NavigationHud.In(World)?.Report(this);
    }

    /// <summary>
    /// "Clinic 42 m" for a distance in metres. The text of every whole metre is made at once the first time it is
    /// asked for (and again if <see cref="Label"/> changes), so a marker that moves every frame allocates nothing.
    /// </summary>
    public string DistanceText(float metres)
    {
        if (_texts == null || !ReferenceEquals(_textsFor, Label))
        {
            var label = Label ?? "";
            var texts = _texts ??= new string[MaxMetres + 2];
            var prefix = label.Length > 0 ? label + " " : "";
            for (int i = 0; i <= MaxMetres; i++) texts[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
            texts[MaxMetres + 1] = prefix + MaxMetres.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+ m";
            _textsFor = Label;
        }
        int m = float.IsNaN(metres) ? 0 : (int)Math.Clamp(MathF.Round(metres), 0f, MaxMetres + 1);
        return _texts[m];
    }
}
