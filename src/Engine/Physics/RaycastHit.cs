using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Where a ray met a collider. The empty record (a miss) names no collider and no transform, and its numbers are zero.</summary>
public struct RaycastHit
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
