using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Queries and settings of a world's 2D colliders (see <see cref="Collider2D"/> for the two planes).</summary>
public sealed class Physics2D
{
    public const int DefaultLayers = ~0;

    readonly World? _world;

    public static readonly Physics2D Idle = new(null);

    internal Physics2D(World? world) { _world = world; }

    PhysicsWorld2D? Current => _world is { } w ? PhysicsWorld2D.Of(w) : null;

    /// <summary>(0, −9.81) by default.</summary>
    public Vector2 Gravity
    {
        get => Current?.Gravity ?? PhysicsWorld2D.DefaultGravity;
        set { if (Current is { } p) p.Gravity = value; }
    }

    /// <summary>Reference pixels per world unit for bodies on UI objects (100 by default, so UI pieces fall at a visible pace).</summary>
    public float UIPixelsPerUnit
    {
        get => Current?.UIPixelsPerUnit ?? PhysicsWorld2D.DefaultUIPixelsPerUnit;
        set { if (Current is { } p) p.UIPixelsPerUnit = value; }
    }

    /// <summary>The first collider on the masked layers that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultLayers) => Current?.OverlapPoint(point, layerMask);

    /// <summary>The nearest collider along the ray; one containing the origin is hit at distance 0.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => Current?.Raycast(origin, direction, distance, layerMask) ?? default;
}
