using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A box in the object's local frame: <see cref="Center"/> and <see cref="Size"/> are local units, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override void ShapeParameters(out Vector4 a, out Vector4 b) { a = new Vector4(Center, 0); b = new Vector4(Size, 0); }

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        return ColliderShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }
}
