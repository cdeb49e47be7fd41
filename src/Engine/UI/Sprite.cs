namespace ClinicRounds.Engine;

public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Blob, Triangle, Icon }

/// <summary>
/// A 2D picture asset for images: either a texture file or a shape the backend draws procedurally.
/// The backend keeps whatever it loaded in <see cref="Handle"/>.
/// </summary>
public sealed class Sprite
{
    public string Name = "";
    public SpriteShape Shape = SpriteShape.Rect;
    /// <summary>Reference pixels, for rounded rects.</summary>
    public float CornerRadius;
    /// <summary>Ring width as a fraction of the radius.</summary>
    public float Thickness = 0.2f;
    /// <summary>Icon name for <see cref="SpriteShape.Icon"/> (e.g. "lock", "star").</summary>
    public string Icon = "";
    /// <summary>Content-relative texture path such as "textures/x.png"; null for a drawn shape.</summary>
    public string? Texture;
    /// <summary>Backend data (a loaded texture); the engine never reads it.</summary>
    public object? Handle;

    public Sprite() { }
    public Sprite(string name, SpriteShape shape = SpriteShape.Rect) { Name = name; Shape = shape; }

    public override string ToString() => Name;
}
