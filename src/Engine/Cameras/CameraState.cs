using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Where a camera is, where it looks and how wide.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>Between <paramref name="a"/> and <paramref name="b"/>; weights outside 0..1 (custom curves) overshoot position and lens.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float w) => new(
        a.Position + (b.Position - a.Position) * w,
        Quaternion.Slerp(a.Rotation, b.Rotation, Mathf.Clamp01(w)),
        Mathf.Clamp(a.FieldOfView + (b.FieldOfView - a.FieldOfView) * w, 1f, 179f));
}
