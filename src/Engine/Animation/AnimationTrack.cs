using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Keys for one property of one object, found by its path of child names under the animator ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public AnimatedProperty Property;
    /// <summary>In time order.</summary>
    public List<AnimationKey> Keys = new();

    public AnimationTrack() { }

    public AnimationTrack(string path, AnimatedProperty property, params AnimationKey[] keys)
    {
        Path = path;
        Property = property;
        Keys.AddRange(keys);
    }

    /// <summary>Index of the last key at or before <paramref name="time"/> (0 before the first), and the fraction towards the next.</summary>
    int Locate(float time, out float fraction)
    {
        fraction = 0f;
        var keys = Keys;
        int n = keys.Count;
        if (n == 0 || time <= keys[0].Time) return 0;
        if (time >= keys[n - 1].Time) return n - 1;
        int i = 0;
        while (i < n - 2 && keys[i + 1].Time <= time) i++;
        float span = keys[i + 1].Time - keys[i].Time;
        fraction = span > 0 ? (time - keys[i].Time) / span : 1f;
        return i;
    }

    public Vector3 SampleVector(float time)
    {
        if (Keys.Count == 0) return Vector3.Zero;
        int i = Locate(time, out float f);
        return f <= 0f || i + 1 >= Keys.Count ? Keys[i].Value : Vector3.Lerp(Keys[i].Value, Keys[i + 1].Value, f);
    }

    public Color SampleColor(float time)
    {
        if (Keys.Count == 0) return Color.White;
        int i = Locate(time, out float f);
        return f <= 0f || i + 1 >= Keys.Count ? Keys[i].Color : Color.Lerp(Keys[i].Color, Keys[i + 1].Color, f);
    }

    public bool SampleFlag(float time) => Keys.Count == 0 || Keys[Locate(time, out _)].On;
}
