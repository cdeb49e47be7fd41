using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Keeps a figure's feet on uneven ground after animation: a ray under each foot finds the ground, the hips drop
/// as far as the lower foot needs, and each leg reaches its foot to its own ground height. Switch it with
/// <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Grounder : IKSolver
{
    /// <summary>Layers that count as ground.</summary>
    public int Layers = Physics.DefaultLayers;
    /// <summary>Highest step up or down the feet follow, in metres.</summary>
    public float MaxStep = 0.4f;
    /// <summary>How fast the hips follow a change of ground (per second).</summary>
    public float Speed = 10f;

    RaycastHit[] _hits = new RaycastHit[8];
    float _hipsOffset;
    // What the legs held before and after the last solve, so a pose nobody animated since is not bent twice.
    Transform?[] _legs = new Transform?[7];
    Quaternion[] _before = new Quaternion[7], _after = new Quaternion[7];
    Vector3 _hipsBefore, _hipsAfter;
    bool _solved;

    internal override int Stage => 0;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _hipsOffset = 0;
        _solved = false;
        _legs = new Transform?[7];
        _before = new Quaternion[7];
        _after = new Quaternion[7];
        _hits = new RaycastHit[8];
    }



    protected override void Solve()
    {
        var hips = Bone(HumanBone.Hips);
        var lUpper = Bone(HumanBone.LeftUpperLeg); var lLower = Bone(HumanBone.LeftLowerLeg); var lFoot = Bone(HumanBone.LeftFoot);
        var rUpper = Bone(HumanBone.RightUpperLeg); var rLower = Bone(HumanBone.RightLowerLeg); var rFoot = Bone(HumanBone.RightFoot);
        if (hips == null || lUpper == null || lLower == null || lFoot == null || rUpper == null || rLower == null || rFoot == null) return;
        Unbend(hips);
        _legs[0] = lUpper; _legs[1] = lLower; _legs[2] = lFoot; _legs[3] = rUpper; _legs[4] = rLower; _legs[5] = rFoot;
        for (int i = 0; i < 6; i++) _before[i] = _legs[i]!.LocalRotation;
        _hipsBefore = hips.LocalPosition;
        var root = Transform;
        float baseY = root.Position.Y;
        bool lHit = GroundUnder(lFoot.Position, baseY, out float lGround);
        bool rHit = GroundUnder(rFoot.Position, baseY, out float rGround);
        float lShift = lHit ? lGround - baseY : 0f;
        float rShift = rHit ? rGround - baseY : 0f;
        float want = MathF.Min(0f, MathF.Min(lShift, rShift));
        float dt = GameTime.deltaTime;
        if (dt > 0) _hipsOffset = Mathf.Lerp(_hipsOffset, want, dt * Speed);
        // Goals from the animated feet, before the hips move: the lift above the figure's floor is kept above the ground found.
        var lGoal = lFoot.Position + new Vector3(0, lShift, 0);
        var rGoal = rFoot.Position + new Vector3(0, rShift, 0);
        if (MathF.Abs(_hipsOffset) > 1e-5f) hips.Position += new Vector3(0, _hipsOffset, 0);
        var front = root.Forward;
        TwoBoneIK.Solve(lUpper, lLower, lFoot, lGoal, lLower.Position + front * 0.2f, 1f);
        TwoBoneIK.Solve(rUpper, rLower, rFoot, rGoal, rLower.Position + front * 0.2f, 1f);
        for (int i = 0; i < 6; i++) _after[i] = _legs[i]!.LocalRotation;
        _hipsAfter = hips.LocalPosition;
        _solved = true;
    }

    /// <summary>Bones still as the last solve left them (no animator posed them since) go back to what they were before it.</summary>
    void Unbend(Transform hips)
    {
        if (!_solved) return;
        _solved = false;
        if (hips.LocalPosition == _hipsAfter) hips.LocalPosition = _hipsBefore;
        for (int i = 0; i < 6; i++)
            if (_legs[i] is { } t && t.LocalRotation == _after[i]) t.LocalRotation = _before[i];
    }

    bool GroundUnder(Vector3 foot, float baseY, out float groundY)
    {
        groundY = baseY;
        var from = new Vector3(foot.X, baseY + MaxStep, foot.Z);
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, _hits, MaxStep * 2f, Layers, QueryTriggerInteraction.Ignore);
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            // The figure's own capsule is not ground.
            if (h.Transform is { } t && t.IsChildOf(Transform)) continue;
            if (h.Distance < best) { best = h.Distance; groundY = h.Point.Y; found = true; }
        }
        return found;
    }
}
