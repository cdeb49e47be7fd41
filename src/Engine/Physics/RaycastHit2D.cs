using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Where a 2D ray met a collider; the empty record (a miss) names no collider.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}
