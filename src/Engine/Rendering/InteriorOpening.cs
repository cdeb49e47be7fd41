using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A gap in an <see cref="Interior"/>'s walls (a doorway): a rectangle of <see cref="Size"/> in the object's XY
/// plane, centred on it. It belongs to the nearest <see cref="Interior"/> above it in the hierarchy.
/// </summary>
public sealed class InteriorOpening : Drawable<InteriorOpening>
{
    public Vector2 Size = Vector2.One;

    internal Interior? Owner;

    private protected override RenderList<InteriorOpening> ListIn(RenderWorld world) => world.Openings;

    private protected override void Listed(RenderWorld world)
    {
        Owner = null;
        for (var t = Transform; t != null && Owner == null; t = t.Parent) Owner = t.SceneObject.GetComponent<Interior>();
    }

    /// <summary>The four corners in the world, in order round the rectangle.</summary>
    internal void Corners(Span<Vector3> corners)
    {
        var m = Transform.WorldMatrix;
        float x = Size.X * 0.5f, y = Size.Y * 0.5f;
        corners[0] = Vector3.Transform(new Vector3(-x, -y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x, -y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x, y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(-x, y, 0), m);
    }
}
