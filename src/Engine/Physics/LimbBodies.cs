using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A figure's limbs as physics bodies, for a fall. While the figure's <see cref="Animator"/> is switched off the
/// joints become weighted points held at their bone lengths (the pelvis and chest as one stiff frame, the head on
/// it, arms and legs hanging from it), falling under gravity and pushed out of the world's solid colliders with
/// friction, and the bones are posed from them every physics step. They start from the animated pose and its
/// motion, so a walker falls on the way it was going. Switching the animator back on lets animation pose the
/// figure again where it lies: its root is moved under the pelvis and the bones return to their places.
/// The figure's own colliders and IK are off while it falls. A step allocates nothing.
/// </summary>
public sealed class LimbBodies : GameScript
{
    /// <summary>Layers the limbs land on and bump into.</summary>
    public int CollisionLayers = ~0;
    /// <summary>Share of the limbs' speed kept while they slide on what they touch (0 = they stick).</summary>
    public float Friction = 0.35f;
    /// <summary>Share of the limbs' speed lost per second in the air.</summary>
    public float Damping = 0.1f;
    public int Iterations = 8;

    public bool Falling { get; private set; }

    // Joints: the bones' origins, plus the top of the head.
    const int HeadTop = 17, Count = 18;
    static readonly float[] Radii =
    {
        0.13f, 0.12f, 0.13f, 0.06f, 0.1f,   // hips, spine, chest, neck, head
        0.06f, 0.05f, 0.05f, 0.06f, 0.05f, 0.05f, // left arm, right arm
        0.08f, 0.06f, 0.05f, 0.08f, 0.06f, 0.05f, // left leg, right leg
        0.1f,
    };
    // Held at their lengths: the limbs' bones, the head, and every pair of the trunk's joints, so it keeps its shape.
    static readonly (int a, int b)[] Links = BuildLinks();
    // Kept from folding shut: shoulder to hand and hip to foot never closer than this share of the limb's length.
    static readonly (int a, int mid, int b)[] Folds = { (5, 6, 7), (8, 9, 10), (11, 12, 13), (14, 15, 16) };
    const float FoldShare = 0.55f;

    readonly Transform?[] _bones = new Transform?[17];
    readonly Vector3[] _pos = new Vector3[Count], _prev = new Vector3[Count], _last = new Vector3[Count];
    readonly float[] _length = new float[Links.Length], _foldMin = new float[4];
    readonly Quaternion[] _rest = new Quaternion[17];
    readonly Vector3[] _restLocal = new Vector3[17];
    readonly Quaternion[] _restLocalRot = new Quaternion[17];
    readonly Collider[] _near = new Collider[32];
    Quaternion _trunk0, _head0;
    Vector3 _headTopLocal;
    Animator? _animator;
    bool _haveLast;
    readonly List<Component> _switchedOff = new();

    static (int, int)[] BuildLinks()
    {
        var links = new List<(int, int)>();
        int[] trunk = { 0, 1, 2, 3, 5, 8, 11, 14 };
        for (int i = 0; i < trunk.Length; i++)
            for (int j = i + 1; j < trunk.Length; j++) links.Add((trunk[i], trunk[j]));
        links.AddRange(new[] { (3, 4), (4, HeadTop), (3, HeadTop), (2, 4), (2, HeadTop),
            (5, 6), (6, 7), (8, 9), (9, 10), (11, 12), (12, 13), (14, 15), (15, 16) });
        return links.ToArray();
    }

    protected internal override void OnStart()
    {
        _animator = GetComponent<Animator>();
        if (_animator == null) { Log.Error($"{this}: no Animator on the figure"); return; }
        for (int i = 0; i < 17; i++) _bones[i] = _animator.GetBoneTransform((HumanBone)i);
        for (int i = 0; i < 5; i++)
            if (_bones[i] == null) { Log.Error($"{this}: the figure has no {(HumanBone)i} bone"); _animator = null; return; }
    }

    protected internal override void OnFixedUpdate()
    {
        if (_animator == null) return;
        float dt = GameTime.deltaTime;
        bool limp = !_animator.Enabled;
        if (limp && !Falling) Begin();
        else if (!limp && Falling) End();
        if (Falling) { Simulate(dt); Pose(); }
        else Remember();
    }

    protected internal override void OnDisable() { if (Falling) End(); }

    void Remember()
    {
        for (int i = 0; i < 17; i++) if (_bones[i] is { } b) _last[i] = b.Position;
        _last[HeadTop] = HeadTopNow();
        _haveLast = true;
    }

    Vector3 HeadTopNow() => _bones[4]!.Position + Vector3.Transform(_headTopLocal, _bones[4]!.Rotation);

    void Begin()
    {
        Falling = true;
        _headTopLocal = new Vector3(0, 0.22f * _bones[4]!.LossyScale.Y, 0);
        for (int i = 0; i < 17; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            _rest[i] = b.Rotation;
            _restLocal[i] = b.LocalPosition;
            _restLocalRot[i] = b.LocalRotation;
        }
        for (int i = 0; i < Count; i++)
        {
            _pos[i] = i == HeadTop ? HeadTopNow() : _bones[i]?.Position ?? ParentJoint(i);
            // The animated motion of the last step carries on.
            _prev[i] = _haveLast ? _last[i] : _pos[i];
        }
        for (int i = 0; i < Links.Length; i++) _length[i] = Vector3.Distance(_pos[Links[i].a], _pos[Links[i].b]);
        for (int i = 0; i < Folds.Length; i++)
        {
            var (a, m, b) = Folds[i];
            _foldMin[i] = FoldShare * (Vector3.Distance(_pos[a], _pos[m]) + Vector3.Distance(_pos[m], _pos[b]));
        }
        _trunk0 = TrunkFrame();
        _head0 = HeadFrame();

        _switchedOff.Clear();
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>())
            if (c.Enabled && !c.IsTrigger) { c.Enabled = false; _switchedOff.Add(c); }
        foreach (var s in SceneObject.GetComponentsInChildren<IKSolver>())
            if (s.Enabled) { s.Enabled = false; _switchedOff.Add(s); }
    }

    // A missing limb bone sits on its parent's joint, so the links stay finite.
    Vector3 ParentJoint(int i) => i switch
    {
        >= 5 and <= 7 => _bones[2]!.Position,
        >= 8 and <= 10 => _bones[2]!.Position,
        _ => _bones[0]!.Position,
    };

    void End()
    {
        Falling = false;
        _haveLast = false;
        var hips = _pos[0];
        for (int i = 0; i < 17; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            b.LocalPosition = _restLocal[i];
            b.LocalRotation = _restLocalRot[i];
        }
        // It gets up where it lies.
        var root = Transform.Position;
        Transform.Position = new Vector3(hips.X, root.Y, hips.Z);
        foreach (var c in _switchedOff) c.Enabled = true;
        _switchedOff.Clear();
    }

    void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = PhysicsWorld.Of(World!).Gravity;
        float keep = Math.Clamp(1f - Damping * dt, 0f, 1f);
        for (int i = 0; i < Count; i++)
        {
            var p = _pos[i];
            _pos[i] = p + (p - _prev[i]) * keep + g * (dt * dt);
            _prev[i] = p;
        }

        // What is near enough to touch this step, found once for the whole figure.
        var centre = Vector3.Zero;
        for (int i = 0; i < Count; i++) centre += _pos[i];
        centre /= Count;
        float reach = 0;
        for (int i = 0; i < Count; i++) reach = MathF.Max(reach, Vector3.Distance(centre, _pos[i]) + Radii[i]);
        int near = PhysicsWorld.Of(World!).OverlapSphere(centre, reach + 0.2f, _near, CollisionLayers, QueryTriggerInteraction.Ignore);

        for (int it = 0; it < Iterations; it++)
        {
            for (int i = 0; i < Links.Length; i++)
            {
                var (a, b) = Links[i];
                var d = _pos[b] - _pos[a];
                float len = d.Length();
                if (len < 1e-6f) continue;
                var fix = d * (0.5f * (len - _length[i]) / len);
                _pos[a] += fix;
                _pos[b] -= fix;
            }
            for (int i = 0; i < Folds.Length; i++)
            {
                var (a, _, b) = Folds[i];
                var d = _pos[b] - _pos[a];
                float len = d.Length();
                if (len >= _foldMin[i] || len < 1e-6f) continue;
                // Only the far end moves: the shoulder or hip belongs to the trunk.
                _pos[b] += d * ((_foldMin[i] - len) / len);
            }
            Knees();
            Collide(near);
        }
    }

    // Knees only bend forward: one bent back is folded over to the front about the line from hip to foot.
    void Knees()
    {
        var forward = Vector3.Cross(_pos[2] - _pos[0], _pos[5] - _pos[8]);
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward);
        for (int hip = 11; hip <= 14; hip += 3)
        {
            var axis = _pos[hip + 2] - _pos[hip];
            float l2 = axis.LengthSquared();
            if (l2 < 1e-8f) continue;
            var n = axis / MathF.Sqrt(l2);
            var front = forward - n * Vector3.Dot(forward, n);
            if (front.LengthSquared() < 1e-8f) continue;
            front = Vector3.Normalize(front);
            float back = Vector3.Dot(_pos[hip + 1] - _pos[hip], front);
            if (back < 0) _pos[hip + 1] -= front * (2 * back);
        }
    }

    void Collide(int near)
    {
        for (int i = 0; i < Count; i++)
        {
            var probe = ColliderShape.Segment(_pos[i], _pos[i], Radii[i]);
            for (int k = 0; k < near; k++)
            {
                var c = _near[k];
                if (!c.Enabled || c.Transform.IsChildOf(Transform)) continue;
                if (!ShapeMath.Penetration(probe, c.PlacedShape(), out var n, out float depth) || depth <= 0) continue;
                _pos[i] += n * depth;
                probe = ColliderShape.Segment(_pos[i], _pos[i], Radii[i]);
                // Friction: the step's motion along the surface is cut, the motion into it is gone.
                var v = _pos[i] - _prev[i];
                var along = v - n * Vector3.Dot(v, n);
                _prev[i] = _pos[i] - along * Friction;
            }
        }
    }

    Quaternion TrunkFrame() => Frame(_pos[2] - _pos[0], _pos[5] - _pos[8]);
    Quaternion HeadFrame() => Frame(_pos[HeadTop] - _pos[3], _pos[5] - _pos[8]);

    /// <summary>A rotation whose up is <paramref name="up"/> and whose side lies along <paramref name="side"/> as near as it can.</summary>
    static Quaternion Frame(Vector3 up, Vector3 side)
    {
        var y = Vector3.Normalize(up);
        var x = side - y * Vector3.Dot(side, y);
        x = x.LengthSquared() < 1e-10f ? Vector3.Normalize(Vector3.Cross(y, Vector3.UnitZ + new Vector3(0.1f, 0, 0))) : Vector3.Normalize(x);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Quaternion.Identity;
        a /= la; b /= lb;
        float d = Vector3.Dot(a, b);
        var axis = Vector3.Cross(a, b);
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(a, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(a, Vector3.UnitY)), MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    // The trunk turns as its frame did; each limb bone turns its rest direction onto its joints' direction now.
    void Pose()
    {
        var trunk = TrunkFrame() * Quaternion.Inverse(_trunk0);
        var head = HeadFrame() * Quaternion.Inverse(_head0);
        _bones[0]!.Position = _pos[0];
        for (int i = 0; i < 3; i++) _bones[i]!.Rotation = trunk * _rest[i];
        _bones[3]!.Rotation = head * _rest[3];
        _bones[4]!.Rotation = head * _rest[4];
        for (int limb = 0; limb < 4; limb++)
        {
            int first = 5 + limb * 3;
            var carry = trunk;
            for (int j = first; j < first + 2; j++)
            {
                var b = _bones[j];
                var child = _bones[j + 1];
                if (b == null || child == null) break;
                // The rest direction as the bone above carried it, turned onto the joints' direction now.
                var carried = carry * _rest[j];
                var turned = FromTo(Vector3.Transform(child.LocalPosition, carried), _pos[j + 1] - _pos[j]) * carried;
                b.Rotation = turned;
                carry = turned * Quaternion.Inverse(_rest[j]);
            }
            // Hands and feet keep their place on the forearm or shin.
            if (_bones[first + 2] is { } end) end.LocalRotation = _restLocalRot[first + 2];
        }
    }
}
