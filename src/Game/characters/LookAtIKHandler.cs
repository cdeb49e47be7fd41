using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>
/// Fades a character's look-at in while the camera is at least half of <see cref="viewAngle"/> off the way it
/// faces, and out otherwise, over half a second.
/// </summary>
public class LookAtIKHandler : ListedScript, IUpdateOptimizer
{
    public Camera? camera;
    /// <summary>Degrees; the look fades in once the camera is half of this or more off the character's front.</summary>
    public float viewAngle = 150f;
    public bool look;
    /// <summary>The look-at weight now, 0..1.</summary>
    public float w;

    LookAtIK? _lookAt;

    protected override void OnCreate() => _lookAt = GetComponent<LookAtIK>();

    public void TickUpdate()
    {
        if (camera == null || !camera.IsAlive) return;
        var toCamera = camera.Transform.Position - Transform.Position;
        if (toCamera.LengthSquared() > 0f)
        {
            var dir = Vector3.Normalize(toCamera);
            float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(Transform.Forward), dir), -1f, 1f);
            double angle = Math.Acos(cos) * (180.0 / Math.PI);
            // A hair of slack, so a camera placed exactly on the boundary counts despite rounding.
            look = angle >= viewAngle * 0.5 - 1e-3;
        }
        w = Mathf.MoveTowards(w, BoolToFloat(look, 1f, 0f), 2f * GameTime.deltaTime);
        if (_lookAt != null) _lookAt.Weight = w;
    }

    public float BoolToFloat(bool value, float p, float n) => value ? p : n;
}
