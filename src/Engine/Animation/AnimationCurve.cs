namespace ClinicRounds.Engine;

/// <summary>A value over time through keys, eased between them with the keys' tangents (cubic Hermite).</summary>
public sealed class AnimationCurve
{
    public List<CurveKey> Keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params CurveKey[] keys) { Keys.AddRange(keys); }

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = 1;
        while (i < n - 1 && keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value
             + (t3 - 2 * t2 + t) * span * a.OutTangent
             + (-2 * t3 + 3 * t2) * b.Value
             + (t3 - t2) * span * b.InTangent;
    }

    /// <summary>A straight line from (0, <paramref name="from"/>) to (<paramref name="length"/>, <paramref name="to"/>).</summary>
    public static AnimationCurve Linear(float length, float from, float to)
    {
        float slope = length > 0 ? (to - from) / length : 0f;
        return new AnimationCurve(new CurveKey(0, from, slope, slope), new CurveKey(length, to, slope, slope));
    }
}
