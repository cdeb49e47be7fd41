using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A sphere in the object's local frame. Under non-uniform scale the radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override void ShapeParameters(out Vector4 a, out Vector4 b) { a = new Vector4(Center, Radius); b = default; }

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(Center);
        return ColliderShape.Segment(c, c, Radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }
}
