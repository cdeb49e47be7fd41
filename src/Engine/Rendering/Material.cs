namespace ClinicRounds.Engine;

/// <summary>
/// Surface look shared by renderers: colour, glow, lit or unlit, an optional texture.
/// A material is shared by reference: changing its colour changes every renderer that uses it.
/// Scenes name materials defined in asset files.
/// </summary>
public sealed class Material : Asset
{
    public Color Color = Color.White;
    /// <summary>Added to the lit colour; black for none.</summary>
    public Color Emission = Color.Black;
    /// <summary>Drawn in its flat colour, ignoring lights.</summary>
    public bool Unlit;
    /// <summary>Main texture: a PNG under content/textures, by file name with or without ".png"; null for none.</summary>
    public string? Texture;
    /// <summary>Backend data (the texture it loaded); never copied.</summary>
    public object? Handle;

    public Material() { Name = "Material"; }

    public Material(string name) { Name = name; }

    /// <summary>A copy of <paramref name="source"/>'s look.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Emission = source.Emission;
        Unlit = source.Unlit;
        Texture = source.Texture;
    }

    public Material Clone() => new(this);

    /// <summary>Drawn after the opaque pass, blended, back to front.</summary>
    public bool IsTransparent => Color.a < 0.999f;

    public override string ToString() => $"Material '{Name}' {Color}";
}
