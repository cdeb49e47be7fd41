using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// The town scene seen as a player would see it, its camera carried along fixed paths frame by frame (so every
/// run draws the same views whatever the frame rate): walking down Main Street on the clinic's pavement, driving
/// round the loop at a car's height, and standing in the clinic hall looking into the treatment room.
/// </summary>
public static class TownTour
{
    const int Steady = 300;

    public static IEnumerable<int> Script(HarnessPlayer p, FrameRecorder rec)
    {
        foreach (var f in p.Until(() => string.Equals(p.Scene, "Town", StringComparison.OrdinalIgnoreCase) && !p.World.IsLoading, "the town to open")) yield return f;
        var camera = p.Find("Camera") ?? throw new InvalidOperationException("the town scene has no Camera");
        // The harness holds the camera; the free camera would turn it back each frame.
        foreach (var s in camera.GetComponents<GameScript>()) if (s is not Camera) s.Enabled = false;
        var t = camera.Transform;

        foreach (var f in Walk(rec, t, "town: walking down Main Street", new Vector3(44, 1.7f, -14.6f), new Vector3(-44, 1.7f, -14.6f), 1.5f)) yield return f;
        foreach (var f in Walk(rec, t, "town: driving round the loop", new Vector3(52, 1.3f, -20), new Vector3(52, 1.3f, 40), 0.8f)) yield return f;
        foreach (var f in Walk(rec, t, "town: clinic hall", new Vector3(-3, 1.6f, -12), new Vector3(3, 1.6f, -10), 0.1f)) yield return f;
    }

    /// <summary>
    /// Carries the camera from <paramref name="from"/> to <paramref name="to"/>, looking ahead and a little aside:
    /// once unmeasured, so the scenery met on the way has been merged and uploaded (that happens once, the first
    /// time a patch of town comes into view), then again measured.
    /// </summary>
    static IEnumerable<int> Walk(FrameRecorder rec, Transform t, string name, Vector3 from, Vector3 to, float sway)
    {
        var ahead = Vector3.Normalize(to - from);
        for (int i = 0; i < 2 * Steady; i++)
        {
            if (i == Steady) rec.Begin(name);
            float k = (i % Steady) / (float)(Steady - 1);
            t.Position = Vector3.Lerp(from, to, k);
            // A slow look from side to side, as a walker turns the camera.
            var look = ahead + Vector3.Cross(Vector3.UnitY, ahead) * (sway * 0.3f * MathF.Sin(k * MathF.PI * 2));
            t.Rotation = Rotation.LookRotation(look.X == 0 && look.Z == 0 ? Vector3.UnitZ : new Vector3(look.X, -0.04f, look.Z));
            yield return 0;
        }
        rec.End();
    }
}
