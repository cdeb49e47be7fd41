using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A capsule in the object's local frame: a cylinder of <see cref="Radius"/> with round ends, <see cref="Height"/>
/// long from end to end along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). The height scales with
/// that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override void ShapeParameters(out Vector4 a, out Vector4 b) { a = new Vector4(Center, Radius); b = new Vector4(Height, Direction, 0, 0); }

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        int axis = Direction is >= 0 and <= 2 ? Direction : 1;
        var local = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float axisScale = MathF.Abs(s[axis]);
        float radius = MathF.Abs(Radius) * (axis == 0 ? MaxAbs(s.Y, s.Z) : axis == 1 ? MaxAbs(s.X, s.Z) : MaxAbs(s.X, s.Y));
        float half = MathF.Max(0f, MathF.Abs(Height) * axisScale * 0.5f - radius);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(local, t.Rotation) * half;
        return ColliderShape.Segment(c - dir, c + dir, radius);
    }
}
