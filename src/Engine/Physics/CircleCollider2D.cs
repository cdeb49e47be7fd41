using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A circle of <see cref="Radius"/> around the collider's centre; under uneven scale it follows the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override Shape2D BuildShape(Vector2 center, Vector2 axisX, Vector2 scale)
        => Shape2D.Circle(center, MathF.Abs(Radius) * MathF.Max(scale.X, scale.Y));
}
