using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A camera placement with a priority; the camera brain shows the live one of highest priority.
/// With <see cref="Follow"/> it keeps <see cref="FollowOffset"/> from the target; with <see cref="LookAt"/> it
/// aims at the target; otherwise its own transform places and aims it. Derived kinds (an orbit rig) override
/// <see cref="ComputeState"/>.
/// </summary>
public class VirtualCamera : GameScript
{
    public int Priority = 10;
    /// <summary>Vertical lens angle, degrees.</summary>
    public float FieldOfView = 60f;
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>From the follow target to the camera.</summary>
    public Vector3 FollowOffset = new(0f, 1.5f, -3f);
    /// <summary>The offset turns with the follow target (behind it stays behind it).</summary>
    public bool OffsetInTargetSpace;
    /// <summary>Added to the look-at target's position, in world space.</summary>
    public Vector3 LookAtOffset;

    internal long EnableStamp;
    CameraWorld? _registered;

    /// <summary>The placement computed in the brain's last late update.</summary>
    public CameraState State { get; private set; }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _registered = null;
        EnableStamp = 0;
    }

    protected internal override void OnEnable()
    {
        _registered = World is { } w ? CameraWorld.Of(w) : null;
        _registered?.Add(this);
        State = ComputeState(0f);
    }

    protected internal override void OnDisable()
    {
        _registered?.Remove(this);
        _registered = null;
    }

    internal CameraState Refresh(float dt) => State = ComputeState(dt);

    /// <summary>Moves this camera's transform with its targets and returns what it shows.</summary>
    protected internal virtual CameraState ComputeState(float dt)
    {
        var t = Transform;
        if (Follow.IsLiveTransform())
            t.Position = Follow!.Position + (OffsetInTargetSpace ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset);
        if (LookAt.IsLiveTransform())
        {
            var dir = LookAt!.Position + LookAtOffset - t.Position;
            if (dir.LengthSquared() > 1e-10f) t.Rotation = Engine.Rotation.LookRotation(dir);
        }
        return new CameraState(t.Position, t.Rotation, FieldOfView);
    }
}
