using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A rectangle of <see cref="Size"/> around the collider's centre, turned with its object about Z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override Shape2D BuildShape(Vector2 center, Vector2 axisX, Vector2 scale)
        => Shape2D.Box(center, axisX, Vector2.Abs(Size * scale) * 0.5f);
}
