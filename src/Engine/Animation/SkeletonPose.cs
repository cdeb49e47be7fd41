using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// An animator's humanoid bones: found once by the rig's names, their rest pose kept, and the mixed pose of the
/// playing clips written onto them. Buffers are made once, so posing allocates nothing.
/// </summary>
internal sealed class SkeletonPose
{
    const int N = HumanoidRig.BoneCount;

    readonly Transform?[] _bones = new Transform?[N];
    readonly Vector3[] _restPos = new Vector3[N];
    readonly Quaternion[] _restRot = new Quaternion[N];
    readonly Vector4[] _rot = new Vector4[N];
    readonly Vector3[] _offset = new Vector3[N];
    readonly Quaternion[] _fromRot = new Quaternion[N];
    readonly Vector3[] _fromPos = new Vector3[N];
    readonly bool[] _driven = new bool[N];
    Transform? _root;
    HumanoidRig? _rig;
    bool _restGiven;

    /// <summary>A pose for a copy of the figure: no bones yet, but the original's rest pose, whatever pose the original is in now.</summary>
    public SkeletonPose CopyForClone()
    {
        var copy = new SkeletonPose();
        if (_root == null) return copy;
        Array.Copy(_restPos, copy._restPos, N);
        Array.Copy(_restRot, copy._restRot, N);
        copy._restGiven = true;
        return copy;
    }

    public bool IsBound(Transform root, HumanoidRig rig) => ReferenceEquals(_root, root) && ReferenceEquals(_rig, rig);

    // Rest poses of every bone bound so far: a body bound again after it was posed keeps its true rest.
    readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _rests = new();

    /// <summary>
    /// Finds the bones under <paramref name="root"/>, preferring the shown body when several bodies under one
    /// figure share bone names, and takes their present pose as the rest pose the first time each is bound.
    /// </summary>
    public void Bind(Transform root, HumanoidRig rig)
    {
        _root = root;
        _rig = rig;
        for (int i = 0; i < N; i++)
        {
            var name = rig.NameOf((HumanBone)i);
            var b = FindShown(root, name) ?? root.FindDeep(name);
            _bones[i] = b;
            if (b == null) continue;
            // A copy's rest is the original's, whatever pose the copied bones were caught in.
            if (_restGiven) { _rests[b] = (_restPos[i], _restRot[i]); continue; }
            if (!_rests.TryGetValue(b, out var rest)) _rests[b] = rest = (b.LocalPosition, b.LocalRotation);
            _restPos[i] = rest.Position;
            _restRot[i] = rest.Rotation;
        }
        _restGiven = false;
    }

    static Transform? FindShown(Transform t, string name)
    {
        foreach (var c in t.ChildList)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            if (c.Name == name) return c;
            if (FindShown(c, name) is { } d) return d;
        }
        return null;
    }

    public void Unbind() { _root = null; _rig = null; Array.Clear(_bones); }

    public Transform? Bone(int i)
    {
        var b = _bones[i];
        return b != null && b.SceneObject.IsAlive ? b : null;
    }

    /// <summary>Only bones some clip of the controller moves are posed; the rest are left to whoever moves them.</summary>
    public void Drive(AnimatorController? controller)
    {
        Array.Clear(_driven);
        if (controller == null) return;
        foreach (var s in controller.States)
        {
            if (s.Clip != null) Mark(s.Clip);
            if (s.Blend != null) foreach (var m in s.Blend.Motions) if (m.Clip != null) Mark(m.Clip);
        }
    }

    void Mark(AnimationClip clip) { for (int i = 0; i < N; i++) if (clip.Curve(i) != null) _driven[i] = true; }

    public void Clear()
    {
        Array.Clear(_rot);
        Array.Clear(_offset);
    }

    /// <summary>Adds one clip at <paramref name="time"/> with <paramref name="weight"/>; a bone the clip leaves out counts as at rest.</summary>
    public void Add(AnimationClip clip, float time, float weight, bool loop)
    {
        for (int i = 0; i < N; i++)
        {
            if (!_driven[i]) continue;
            var c = clip.Curve(i);
            var q = c != null && c.HasRotation ? c.SampleRotation(time, loop) : Quaternion.Identity;
            if (q.W < 0) q = -q;
            _rot[i] += weight * new Vector4(q.X, q.Y, q.Z, q.W);
            if (c != null && c.HasPosition) _offset[i] += weight * c.SampleOffset(time);
        }
    }

    public void CaptureFrom()
    {
        for (int i = 0; i < N; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            _fromRot[i] = b.LocalRotation;
            _fromPos[i] = b.LocalPosition;
        }
    }

    /// <summary>Writes the mixed pose, blended from the captured pose by <paramref name="fade"/> (1 = the new pose alone).</summary>
    public void Apply(float fade)
    {
        for (int i = 0; i < N; i++)
        {
            if (!_driven[i]) continue;
            var b = Bone(i);
            if (b == null) continue;
            var v = _rot[i];
            var q = v.LengthSquared() > 1e-12f ? Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)) : Quaternion.Identity;
            var rot = _restRot[i] * q;
            var pos = _restPos[i] + _offset[i];
            if (fade < 1f)
            {
                rot = Quaternion.Slerp(_fromRot[i], rot, fade);
                pos = Vector3.Lerp(_fromPos[i], pos, fade);
            }
            b.LocalRotation = rot;
            b.LocalPosition = pos;
        }
    }
}
