using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// One key of a track. Which field counts depends on the track: <see cref="Value"/> for position, rotation
/// and scale, <see cref="Color"/> for colour, <see cref="On"/> for the active flag.
/// </summary>
public sealed class AnimationKey
{
    public float Time;
    public Vector3 Value;
    public Color Color = Color.White;
    public bool On = true;

    public AnimationKey() { }

    public AnimationKey(float time, Vector3 value) { Time = time; Value = value; }

    public static AnimationKey Of(float time, Color color) => new() { Time = time, Color = color };

    public static AnimationKey Flag(float time, bool on) => new() { Time = time, On = on };
}
