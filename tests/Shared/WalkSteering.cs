using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Testing;

/// <summary>
/// How a player steers the doctor with the keys: W/A/S/D toward a point as the camera sees it, Shift while far.
/// Shared by the test bot and the frame harness, which both play through the input layer only.
/// </summary>
public static class WalkSteering
{
    static readonly Key[] s_keys = { Key.W, Key.A, Key.S, Key.D, Key.LeftShift };

    /// <summary>Holds the keys that lead from <paramref name="from"/> to <paramref name="to"/>; false (keys left as they are) when there is no direction to take.</summary>
    public static bool Steer(InputState input, Transform camera, Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0;
        float dist = d.Length();
        var ahead = camera.Forward; ahead.Y = 0;
        var right = camera.Right; right.Y = 0;
        if (dist < 1e-3f || ahead.LengthSquared() < 1e-6f) return false;
        d /= dist;
        float v = Vector3.Dot(d, Vector3.Normalize(ahead)), h = Vector3.Dot(d, Vector3.Normalize(right));
        input.SetKey(Key.W, v > 0.38f);
        input.SetKey(Key.S, v < -0.38f);
        input.SetKey(Key.D, h > 0.38f);
        input.SetKey(Key.A, h < -0.38f);
        input.SetKey(Key.LeftShift, dist > 3f);
        return true;
    }

    public static void Release(InputState input)
    {
        foreach (var k in s_keys) input.SetKey(k, false);
    }
}
