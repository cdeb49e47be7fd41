using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Base of the 3D colliders. An enabled collider on an active object is known to the world's
/// <see cref="PhysicsWorld"/>, which ray casts, trigger contacts and rigid bodies use; it follows its
/// object's world position, rotation and scale. The physics layer is the object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract partial class Collider : PhysicsComponent
{
    /// <summary>A trigger reports contacts but does not block bodies.</summary>
    public bool IsTrigger;

    internal ColliderShape Shape;
    internal Rigidbody? Body;
    Matrix4x4 _cacheMatrix;
    Vector4 _cacheA, _cacheB;
    bool _cached;
    ColliderShape _cache;

    /// <summary>The enabled rigid body on this object or the nearest ancestor that carries one, if any.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(this);

    /// <summary>World-space box around the collider as placed now.</summary>
    public Bounds Bounds => PlacedShape().Bounds;

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(PlacedShape(), point);

    /// <summary>Casts a ray against this collider alone, ignoring layers and the trigger flag.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0)) return false;
        var dir = Vector3.Normalize(direction);
        if (!ShapeMath.Ray(PlacedShape(), origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Collider = this, Point = origin + dir * t, Normal = n, Distance = t };
        return true;
    }

    /// <summary>Places the shape in the world from the object's current transform.</summary>
    internal abstract ColliderShape BuildShape();

    /// <summary>The collider's own size values, packed, so a placed shape can be reused while they and the transform stay put.</summary>
    internal abstract void ShapeParameters(out Vector4 a, out Vector4 b);

    /// <summary>The shape as placed now, rebuilt only when the object's world matrix or the collider's sizes changed.</summary>
    internal ColliderShape PlacedShape()
    {
        var m = Transform.WorldMatrix;
        ShapeParameters(out var a, out var b);
        if (!_cached || m != _cacheMatrix || a != _cacheA || b != _cacheB)
        {
            _cache = BuildShape();
            _cacheMatrix = m;
            _cacheA = a;
            _cacheB = b;
            _cached = true;
        }
        return _cache;
    }

    internal void RefreshShape() => Shape = PlacedShape();

    private protected override void Join(World world) => PhysicsWorld.Of(world).Add(this);
    private protected override void Leave(World world) => world.GetSystem<PhysicsWorld>()?.Remove(this);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _cached = false;
    }

    /// <summary>The largest absolute component, for radii under non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
