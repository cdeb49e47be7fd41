using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A humanoid motion as data: keyed bone rotations (and shifts) plus a root track, one row per key:
/// <c>"Root": [[0, 0, 0, 0, 0], [1, 0, 0, 1.4, 0]]</c> reads [time, x, y, z, yaw°], where the figure has got to
/// since the clip began, in its own frame (x right, z forward). The animator turns the root track into root motion.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; 0 means the time of the last key.</summary>
    public float Length;
    public bool Loop;
    public List<BoneCurve> Bones = new();
    public float[][] Root = Array.Empty<float[]>();

    readonly BoneCurve?[] _byBone = new BoneCurve?[HumanoidRig.BoneCount];
    float[] _rootTimes = Array.Empty<float>();
    Vector3[] _rootPos = Array.Empty<Vector3>();
    float[] _rootYaw = Array.Empty<float>();

    public AnimationClip() { }

    public AnimationClip(string name) { Name = name; }

    /// <summary>The playing length in seconds.</summary>
    public float Duration { get; private set; }

    internal BoneCurve? Curve(int bone) => _byBone[bone];

    protected internal override void Loaded() => Prepare();

    /// <summary>Checks the keys and readies them for sampling; code that builds a clip calls it once it is filled.</summary>
    public AnimationClip Prepare()
    {
        Array.Clear(_byBone);
        float last = 0;
        foreach (var b in Bones)
        {
            if (_byBone[(int)b.Bone] != null) throw new FormatException($"bone {b.Bone} has two curves");
            b.Prepare(Length);
            _byBone[(int)b.Bone] = b;
            last = MathF.Max(last, b.LastTime);
        }
        _rootTimes = new float[Root.Length];
        _rootPos = new Vector3[Root.Length];
        _rootYaw = new float[Root.Length];
        for (int i = 0; i < Root.Length; i++)
        {
            var row = Root[i];
            if (row == null || row.Length != 5) throw new FormatException($"Root[{i}]: a key reads [time, x, y, z, yaw]");
            if (row[0] < 0 || (Length > 0 && row[0] > Length + 1e-4f)) throw new FormatException($"Root[{i}]: time {row[0]} is outside the clip (0 to {Length})");
            if (i > 0 && row[0] <= _rootTimes[i - 1]) throw new FormatException($"Root[{i}]: time {row[0]} does not come after {_rootTimes[i - 1]}");
            _rootTimes[i] = row[0];
            _rootPos[i] = new Vector3(row[1], row[2], row[3]);
            _rootYaw[i] = row[4];
            last = MathF.Max(last, row[0]);
        }
        Duration = Length > 0 ? Length : last;
        return this;
    }

    /// <summary>Where the root is at <paramref name="time"/> since the start, and how far it has turned (degrees).</summary>
    internal void RootAt(float time, out Vector3 position, out float yaw)
    {
        int n = _rootTimes.Length;
        if (n == 0) { position = Vector3.Zero; yaw = 0; return; }
        if (n == 1 || time <= _rootTimes[0]) { position = _rootPos[0]; yaw = _rootYaw[0]; return; }
        if (time >= _rootTimes[n - 1]) { position = _rootPos[n - 1]; yaw = _rootYaw[n - 1]; return; }
        int i = BoneCurve.Segment(_rootTimes, time, out float f);
        position = Vector3.Lerp(_rootPos[i], _rootPos[i + 1], f);
        yaw = _rootYaw[i] + (_rootYaw[i + 1] - _rootYaw[i]) * f;
    }

    /// <summary>The root's move from <paramref name="from"/> to <paramref name="to"/> seconds; a looping clip that passed its end counts the lap.</summary>
    internal void RootDelta(float from, float to, bool wrapped, out Vector3 move, out float yaw)
    {
        RootAt(from, out var p0, out var y0);
        RootAt(to, out var p1, out var y1);
        if (!wrapped) { move = p1 - p0; yaw = y1 - y0; return; }
        RootAt(Duration, out var pe, out var ye);
        RootAt(0, out var ps, out var ys);
        move = (pe - p0) + (p1 - ps);
        yaw = (ye - y0) + (y1 - ys);
    }
}
