using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A flat picture in the 3D world: the sprite drawn on a quad in the object's XY plane, facing −Z like
/// <see cref="PrimitiveMesh.Quad"/>, <see cref="Size"/> world units across before the object's scale. Drawn
/// unlit and blended after the opaque meshes, lower <see cref="SortingOrder"/> first, then back to front.
/// </summary>
public sealed class SpriteRenderer : Drawable<SpriteRenderer>
{
    public Sprite? Sprite;
    /// <summary>Tint and opacity; scripts fade a sprite through its alpha.</summary>
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public bool FlipX, FlipY;
    /// <summary>Turns the quad to face the camera whatever the object's rotation.</summary>
    public bool Billboard;
    public int SortingOrder;

    private protected override RenderList<SpriteRenderer> ListIn(RenderWorld world) => world.Sprites;
}
