using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Keys of one bone in a clip, one row per key: <c>[time, x°, y°, z°]</c> for the bone's rotation from its rest
/// pose, <c>[time, dx, dy, dz]</c> for a shift from its rest place. Rows are in time order.
/// </summary>
public sealed class BoneCurve
{
    public HumanBone Bone;
    public float[][] Rotation = Array.Empty<float[]>();
    public float[][] Position = Array.Empty<float[]>();

    float[] _rotTimes = Array.Empty<float>();
    Quaternion[] _rots = Array.Empty<Quaternion>();
    float[] _posTimes = Array.Empty<float>();
    Vector3[] _offsets = Array.Empty<Vector3>();

    internal bool HasRotation => _rots.Length > 0;
    internal bool HasPosition => _offsets.Length > 0;

    /// <summary>Checks the rows and turns them into the form sampling reads. Throws with the row at fault.</summary>
    internal void Prepare(float length)
    {
        _rotTimes = Times(Rotation, "Rotation", length);
        _rots = new Quaternion[Rotation.Length];
        for (int i = 0; i < Rotation.Length; i++)
        {
            var q = Engine.Rotation.Euler(Rotation[i][1], Rotation[i][2], Rotation[i][3]);
            // Neighbouring keys on one side of the sphere, so blending never takes the long way round.
            if (i > 0 && Quaternion.Dot(q, _rots[i - 1]) < 0) q = -q;
            _rots[i] = q;
        }
        _posTimes = Times(Position, "Position", length);
        _offsets = new Vector3[Position.Length];
        for (int i = 0; i < Position.Length; i++) _offsets[i] = new Vector3(Position[i][1], Position[i][2], Position[i][3]);
    }

    float[] Times(float[][] rows, string field, float length)
    {
        var times = new float[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || row.Length != 4) throw new FormatException($"{Bone}.{field}[{i}]: a key reads [time, x, y, z]");
            if (row[0] < 0 || (length > 0 && row[0] > length + 1e-4f)) throw new FormatException($"{Bone}.{field}[{i}]: time {row[0]} is outside the clip (0 to {length})");
            if (i > 0 && row[0] <= times[i - 1]) throw new FormatException($"{Bone}.{field}[{i}]: time {row[0]} does not come after {times[i - 1]}");
            times[i] = row[0];
        }
        return times;
    }

    internal float LastTime => MathF.Max(_rotTimes.Length > 0 ? _rotTimes[^1] : 0, _posTimes.Length > 0 ? _posTimes[^1] : 0);

    /// <summary>Eased through the keys (Catmull-Rom), wrapping at the ends of a looping clip whose last key repeats its first.</summary>
    internal Quaternion SampleRotation(float time, bool loop)
    {
        int n = _rots.Length;
        if (n == 1 || time <= _rotTimes[0]) return _rots[0];
        if (time >= _rotTimes[n - 1]) return _rots[n - 1];
        int i = Segment(_rotTimes, time, out float f);
        var p1 = _rots[i];
        var p2 = _rots[i + 1];
        var p0 = i > 0 ? _rots[i - 1] : loop && n > 2 ? _rots[n - 2] : p1;
        var p3 = i + 2 < n ? _rots[i + 2] : loop && n > 2 ? _rots[1] : p2;
        if (Quaternion.Dot(p0, p1) < 0) p0 = -p0;
        if (Quaternion.Dot(p3, p2) < 0) p3 = -p3;
        var v = CatmullRom(ToV(p0), ToV(p1), ToV(p2), ToV(p3), f);
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    internal Vector3 SampleOffset(float time)
    {
        int n = _offsets.Length;
        if (n == 1 || time <= _posTimes[0]) return _offsets[0];
        if (time >= _posTimes[n - 1]) return _offsets[n - 1];
        int i = Segment(_posTimes, time, out float f);
        var p0 = i > 0 ? _offsets[i - 1] : _offsets[i];
        var p3 = i + 2 < n ? _offsets[i + 2] : _offsets[i + 1];
        var v = CatmullRom(new Vector4(p0, 0), new Vector4(_offsets[i], 0), new Vector4(_offsets[i + 1], 0), new Vector4(p3, 0), f);
        return new Vector3(v.X, v.Y, v.Z);
    }

    static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static int Segment(float[] times, float time, out float fraction)
    {
        int i = 0;
        while (i < times.Length - 2 && times[i + 1] <= time) i++;
        float span = times[i + 1] - times[i];
        fraction = span > 0 ? (time - times[i]) / span : 1f;
        return i;
    }

    static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
