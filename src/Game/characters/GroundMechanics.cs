using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>
/// Turns a movement request into a turn of the character, animator parameters and, through the walk cycle's
/// root motion, a velocity of its body. Two downward rays keep it on the ground and a forward ray stops it in
/// front of obstacles. The speed always comes from the animation: this script only scales and forwards it.
/// </summary>
public class GroundMechanics : ListedScript, IFixedUpdateOptimizer
{
    /// <summary>Objects on this layer are left out of the obstacle ray, as they are of every default ray.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The way ahead was free at the last obstacle probe.</summary>
    public bool CanMoveForward;
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_GravityMultiplier = 2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    /// <summary>Height above the feet where the ground rays start; also part of their length.</summary>
    public float m_GroundCheckDistance = 0.2f;
    public float m_GroundCheckDistanceOffset = 0.1f;
    /// <summary>How far before and behind the feet the ground rays start, standing and at full stride.</summary>
    public float MinDistance = 0.2f;
    public float MaxDistance = 0.5f;
    /// <summary>Layers (bit n = layer n) that count as ground. Empty: no ground is ever found.</summary>
    public int GroundMask;
    public float ForwarCastHeight;
    /// <summary>Length of the obstacle ray; 0 never finds an obstacle.</summary>
    public float ForwarCastDistance;

    public Rigidbody? m_Rigidbody;
    public Animator? m_Animator;
    public Transform? m_Transform;
    public CapsuleCollider? m_Capsule;
    public bool m_IsGrounded;
    /// <summary>Desired turn, radians.</summary>
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public Vector3 ForwardPosition;
    public Vector3 BackwardPositon;

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        m_Transform = Transform;
        if (m_Rigidbody != null)
        {
            m_Rigidbody.UseGravity = true;
            m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        }
    }

    public void FixedTickUpdate() => Grounded(GameTime.fixedDeltaTime);

    /// <summary>One locomotion step for a world-space request of length up to 1 (longer ones are shortened).</summary>
    public void Move(Vector3 move)
    {
        if (m_Transform == null) return;
        float dt = GameTime.deltaTime;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var local = Vector3.Transform(move, Quaternion.Inverse(m_Transform.Rotation));
        Grounded(dt);
        CanMoveForward = CanMove();
        // A request behind the character turns it round on the spot rather than walking it backwards.
        m_ForwardAmount = CanMoveForward ? MathF.Max(local.Z, 0f) : 0f;
        m_TurnAmount = MathF.Atan2(local.X, local.Z);
        float turnSpeed = Mathf.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        float degrees = m_TurnAmount * turnSpeed * dt;
        if (degrees != 0f) m_Transform.Rotation = Quaternion.Normalize(m_Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));
        if (m_Rigidbody != null)
        {
            var gravity = Physics.Gravity;
            m_Rigidbody.AddForce(gravity * m_GravityMultiplier - gravity);
        }
        UpdateAnimator(local, dt);
    }

    /// <summary>The ground probe: two rays down, before and behind the feet.</summary>
    void Grounded(float dt)
    {
        if (m_Transform == null) return;
        var p = m_Transform.Position;
        var from = p + Vector3.UnitY * m_GroundCheckDistance;
        float d = Mathf.Lerp(MinDistance, MaxDistance, m_ForwardAmount);
        var forward = m_Transform.Forward;
        float length = m_GroundCheckDistance + m_GroundCheckDistanceOffset;
        bool hit = false;
        if (Physics.Raycast(from + forward * d, -Vector3.UnitY, out var front, length, GroundMask, QueryTriggerInteraction.Ignore))
        {
            ForwardPosition = front.Point;
            hit = true;
        }
        if (Physics.Raycast(from - forward * d, -Vector3.UnitY, out var rear, length, GroundMask, QueryTriggerInteraction.Ignore))
        {
            BackwardPositon = rear.Point;
            hit = true;
        }
        if (hit)
        {
            float y = Mathf.Lerp(p.Y, (ForwardPosition.Y + BackwardPositon.Y) / 2f, dt * 15f);
            m_Transform.Position = new Vector3(p.X, y, p.Z);
            m_IsGrounded = true;
            if (m_Animator != null) m_Animator.ApplyRootMotion = true;
            if (m_Rigidbody != null) m_Rigidbody.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
        else
        {
            m_IsGrounded = false;
            if (m_Animator != null) m_Animator.ApplyRootMotion = false;
            if (m_Rigidbody != null) m_Rigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
        }
    }

    /// <summary>The obstacle probe: true when the ray ahead meets nothing.</summary>
    bool CanMove()
    {
        if (m_Transform == null || !(ForwarCastDistance > 0f)) return true;
        var origin = m_Transform.Position + Vector3.UnitY * ForwarCastHeight;
        // Trigger volumes (a treatment spot, a door sensor) are walked into, not walked round.
        return !Physics.Raycast(origin, m_Transform.Forward, out _, ForwarCastDistance, ~(1 << IgnoreRaycastLayer), QueryTriggerInteraction.Ignore);
    }

    void UpdateAnimator(Vector3 move, float dt)
    {
        if (m_Animator == null) return;
        m_Animator.SetFloat("Forward", m_ForwardAmount, 0.1f, dt);
        m_Animator.SetFloat("Turn", m_TurnAmount, 0.1f, dt);
        m_Animator.SetBool("OnGround", m_IsGrounded);
        m_Animator.SetBool("CanMove", CanMoveForward);
        m_Animator.Speed = m_IsGrounded && move.Length() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    protected override void OnAnimatorMove()
    {
        float dt = GameTime.deltaTime;
        if (!m_IsGrounded || !(dt > 0f) || m_Rigidbody == null || m_Animator == null) return;
        m_Rigidbody.Velocity = m_Animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
    }

    public float BoolToFloat(bool value, float p, float n) => value ? p : n;

    public Color BoolToColor(bool value, Color p, Color n) => value ? p : n;
}
