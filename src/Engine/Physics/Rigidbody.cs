using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Moves its object under gravity, forces and its own velocity every physics step, and is pushed out of
/// non-trigger colliders along the least penetration. The colliders on its object and below it move with it.
/// A kinematic body moves only when told (<see cref="MovePosition"/>, <see cref="Position"/>) and pushes dynamic
/// bodies without being pushed. Contacts carry no spin: rotation comes only from <see cref="AngularVelocity"/>
/// and <see cref="AddTorque"/>.
/// </summary>
public sealed class Rigidbody : PhysicsComponent
{
    /// <summary>Metres per second, world axes.</summary>
    public Vector3 Velocity;
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity;
    public float Mass = 1f;
    /// <summary>Share of velocity lost per second (0 = none).</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;

    internal List<Collider> Colliders = new(2);
    Vector3 _accel, _angularAccel;
    Vector3? _movePosition;
    Quaternion? _moveRotation;

    /// <summary>World position of the body's object; setting it teleports.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    internal float InverseMass => IsKinematic || !(Mass > 0) ? 0f : 1f / Mass;
    internal bool IsDynamic => !IsKinematic;

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step (contacts are found there).</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    public void MoveRotation(Quaternion rotation) => _moveRotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        float inv = Mass > 0 ? 1f / Mass : 0f;
        switch (mode)
        {
            case ForceMode.Force: _accel += force * inv; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: Velocity += force * inv; break;
            default: Velocity += force; break;
        }
    }

    /// <summary>Spins the body; the body's inertia is taken as its mass about every axis.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        float inv = Mass > 0 ? 1f / Mass : 0f;
        switch (mode)
        {
            case ForceMode.Force: _angularAccel += torque * inv; break;
            case ForceMode.Acceleration: _angularAccel += torque; break;
            case ForceMode.Impulse: AngularVelocity += torque * inv; break;
            default: AngularVelocity += torque; break;
        }
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    private protected override void Join(World world) => PhysicsWorld.Of(world).Add(this);
    private protected override void Leave(World world) => world.GetSystem<PhysicsWorld>()?.Remove(this);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _accel = _angularAccel = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
    }

    protected internal override void AfterClone()
    {
        // The list is per body; a field copy would share it.
        Colliders = new List<Collider>(2);
    }

    /// <summary>One physics step of motion, before contacts are resolved.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = Transform;
        if (_moveRotation is { } mr) { t.Rotation = mr; _moveRotation = null; }
        if (_movePosition is { } mp) { t.Position = mp; _movePosition = null; }
        if (IsKinematic)
        {
            _accel = _angularAccel = Vector3.Zero;
            return;
        }

        var v = Velocity + (_accel + (UseGravity ? gravity : Vector3.Zero)) * dt;
        v *= Math.Clamp(1f - Drag * dt, 0f, 1f);
        Velocity = LockLinear(v);
        var w = AngularVelocity + _angularAccel * dt;
        w *= Math.Clamp(1f - AngularDrag * dt, 0f, 1f);
        AngularVelocity = LockAngular(w);
        _accel = _angularAccel = Vector3.Zero;

        if (Velocity != Vector3.Zero) t.Position += Velocity * dt;
        float speed = AngularVelocity.Length();
        if (speed > 1e-9f)
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(AngularVelocity / speed, speed * dt) * t.Rotation);
    }

    internal Vector3 LockLinear(Vector3 v)
    {
        if ((Constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((Constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((Constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    Vector3 LockAngular(Vector3 w)
    {
        if ((Constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((Constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((Constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    /// <summary>Moves the body and the placed shapes of its colliders by a world offset.</summary>
    internal void Shift(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        Transform.Position += delta;
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].Shape.Translate(delta);
    }
}
