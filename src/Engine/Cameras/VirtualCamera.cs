using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A camera placement with a priority; the camera brain shows the live one of highest priority.
/// With <see cref="Follow"/> it keeps <see cref="FollowOffset"/> from the target; with <see cref="LookAt"/> it
/// aims at the target; otherwise its own transform places and aims it. The orbit kind (<see cref="Orbit"/>) circles
/// the follow target instead: <see cref="XAxis"/> is the heading round it in degrees (0 = behind, looking along
/// +Z), <see cref="YAxis"/> the height on the orbit from 0 (the bottom ring) through 0.5 (the middle) to 1 (the top).
/// </summary>
public class VirtualCamera : GameScript
{
    public int Priority = 10;
    /// <summary>Vertical lens angle, degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>In a window narrower than 16:9 the lens widens upwards and downwards so the view across stays what
    /// it is at 16:9: for a shot whose sides matter (a patient beside a card), where a tall window would cut them off.</summary>
    public bool KeepWidth;
    /// <summary>The part of the 16:9 view's width <see cref="KeepWidth"/> keeps across: 0.5 keeps the middle half (two
    /// people at the centre of a wide shot), widening the lens only once the window is narrower than that.</summary>
    public float KeptWidth = 1f;
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>From the follow target to the camera.</summary>
    public Vector3 FollowOffset = new(0f, 1.5f, -3f);
    /// <summary>The offset turns with the follow target (behind it stays behind it).</summary>
    public bool OffsetInTargetSpace;
    /// <summary>Added to the look-at target's position, in world space.</summary>
    public Vector3 LookAtOffset;

    /// <summary>Circles <see cref="Follow"/> on three rings and turns with its two look axes.</summary>
    public bool Orbit;
    /// <summary>Heading round the target, degrees.</summary>
    public OrbitAxis XAxis = new();
    /// <summary>Height on the orbit, 0 (bottom ring) to 1 (top ring).</summary>
    public OrbitAxis YAxis = new() { Value = 0.5f, MaxSpeed = 2f, MinValue = 0f, MaxValue = 1f, Wrap = false, AccelTime = 0.2f, DecelTime = 0.1f };
    /// <summary>Heights above the follow target of the top, middle and bottom rings.</summary>
    public float[] OrbitHeights = { 3.4f, 1.8f, 0.5f };
    /// <summary>Radii of the top, middle and bottom rings.</summary>
    public float[] OrbitRadii = { 2.6f, 4f, 2.8f };
    /// <summary>Layers that stand between the orbit camera and its target: the camera comes in front of them. 0 = none.</summary>
    public int ObstacleMask;
    /// <summary>How far in front of an obstacle the orbit camera stops.</summary>
    public float ObstaclePadding = 0.25f;

    internal long EnableStamp;
    CameraWorld? _registered;

    /// <summary>The placement computed in the brain's last late update.</summary>
    public CameraState State { get; private set; }

    protected internal override void AfterClone()
    {
        // A copy turns on axes of its own.
        XAxis = XAxis?.Clone() ?? new OrbitAxis();
        YAxis = YAxis?.Clone() ?? new OrbitAxis();
        OrbitHeights = (float[])(OrbitHeights ?? Array.Empty<float>()).Clone();
        OrbitRadii = (float[])(OrbitRadii ?? Array.Empty<float>()).Clone();
    }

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

    /// <summary>The vertical lens angle for the window now, <see cref="KeepWidth"/> applied.</summary>
    protected float Lens
    {
        get
        {
            float widen = KeepWidth ? MathF.Max(1f, Camera.WidthFactor(World?.Platform) * Mathf.Clamp01(KeptWidth)) : 1f;
            if (widen == 1f) return FieldOfView;
            float half = MathF.Atan(MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * widen);
            return MathF.Min(half * 2f * Mathf.Rad2Deg, 150f);
        }
    }

    /// <summary>Moves this camera's transform with its targets and returns what it shows.</summary>
    protected internal virtual CameraState ComputeState(float dt)
    {
        var t = Transform;
        if (Orbit && Follow.IsLiveTransform()) return OrbitState(dt);
        if (Follow.IsLiveTransform())
            t.Position = Follow!.Position + (OffsetInTargetSpace ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset);
        if (LookAt.IsLiveTransform())
        {
            var dir = LookAt!.Position + LookAtOffset - t.Position;
            if (dir.LengthSquared() > 1e-10f) t.Rotation = Engine.Rotation.LookRotation(dir);
        }
        return new CameraState(t.Position, t.Rotation, Lens);
    }

    CameraState OrbitState(float dt)
    {
        XAxis.Update(dt, Input);
        YAxis.Update(dt, Input);
        float height = Ring(OrbitHeights, YAxis.Value), radius = Ring(OrbitRadii, YAxis.Value);
        var target = Follow!.Position;
        var look = LookAt.IsLiveTransform() ? LookAt!.Position + LookAtOffset : target + LookAtOffset;
        var pos = target + Vector3.Transform(new Vector3(0f, height, -radius), Engine.Rotation.Euler(0f, XAxis.Value, 0f));
        if (ObstacleMask != 0)
        {
            var dir = pos - look;
            float dist = dir.Length();
            if (dist > 1e-4f && Physics.Raycast(look, dir / dist, out var hit, dist, ObstacleMask, QueryTriggerInteraction.Ignore))
                pos = look + dir / dist * MathF.Max(hit.Distance - ObstaclePadding, 0.2f);
        }
        var t = Transform;
        t.Position = pos;
        var aim = look - pos;
        if (aim.LengthSquared() > 1e-10f) t.Rotation = Engine.Rotation.LookRotation(aim);
        return new CameraState(t.Position, t.Rotation, Lens);
    }

    /// <summary>The ring value at a height on the orbit: top (index 0) at 1, middle at 0.5, bottom at 0.</summary>
    static float Ring(float[] rings, float y)
    {
        if (rings == null || rings.Length == 0) return 0f;
        if (rings.Length < 3) return rings[0];
        y = Mathf.Clamp01(y);
        return y >= 0.5f ? Mathf.Lerp(rings[1], rings[0], (y - 0.5f) * 2f) : Mathf.Lerp(rings[2], rings[1], y * 2f);
    }
}
