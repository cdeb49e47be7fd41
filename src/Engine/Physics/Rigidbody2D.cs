using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Moves its object in the 2D plane every physics step. 2D bodies do not collide; their colliders report
/// trigger contacts. On a world object the body moves the transform in world units. On a UI object (one with a
/// <see cref="UIRect"/>) it moves the rect's anchored position: velocity is then in reference pixels per second,
/// y up, and gravity is <see cref="Physics2D.Gravity"/> times <see cref="Physics2D.UIPixelsPerUnit"/>.
/// </summary>
public sealed class Rigidbody2D : PhysicsComponent
{
    public RigidbodyType2D BodyType = RigidbodyType2D.Dynamic;
    public Vector2 Velocity;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity;
    public float GravityScale = 1f;
    public float Mass = 1f;
    /// <summary>Share of velocity lost per second (0 = none).</summary>
    public float Drag;
    public bool FreezeRotation;

    Vector2 _accel;
    Vector2? _movePosition;

    public bool IsKinematic { get => BodyType == RigidbodyType2D.Kinematic; set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    /// <summary>Moves the body there in the next physics step (world units, or anchored position on a UI object).</summary>
    public void MovePosition(Vector2 position) => _movePosition = position;

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (BodyType != RigidbodyType2D.Dynamic) return;
        float inv = Mass > 0 ? 1f / Mass : 0f;
        switch (mode)
        {
            case ForceMode.Force: _accel += force * inv; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: Velocity += force * inv; break;
            default: Velocity += force; break;
        }
    }

    private protected override void Join(World world) => PhysicsWorld2D.Of(world).Add(this);
    private protected override void Leave(World world) => world.GetSystem<PhysicsWorld2D>()?.Remove(this);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _accel = Vector2.Zero;
        _movePosition = null;
    }

    internal void Integrate(float dt, Vector2 gravity, float uiPixelsPerUnit)
    {
        var rect = GetComponent<UIRect>();
        if (_movePosition is { } mp)
        {
            if (rect != null) rect.AnchoredPosition = mp;
            else Transform.Position = new Vector3(mp, Transform.Position.Z);
            _movePosition = null;
        }
        if (BodyType == RigidbodyType2D.Static) { _accel = Vector2.Zero; return; }
        if (BodyType == RigidbodyType2D.Dynamic)
        {
            var g = gravity * GravityScale * (rect != null ? uiPixelsPerUnit : 1f);
            Velocity += (g + _accel) * dt;
            Velocity *= Math.Clamp(1f - Drag * dt, 0f, 1f);
        }
        _accel = Vector2.Zero;
        if (FreezeRotation) AngularVelocity = 0;
        var step = Velocity * dt;
        if (rect != null)
        {
            // Anchored positions grow downward; the body's axes point up.
            if (step != Vector2.Zero) rect.AnchoredPosition += new Vector2(step.X, -step.Y);
            return;
        }
        if (step != Vector2.Zero) Transform.Position += new Vector3(step, 0);
        if (AngularVelocity != 0)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngularVelocity * dt * Mathf.Deg2Rad) * Transform.Rotation);
    }
}
