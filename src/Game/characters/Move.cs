using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>A debug mover: while the pointer is held the object follows it across the plane z = 10.</summary>
public class Move : GameScript
{
    protected override void OnUpdate()
    {
        if (!Input.GetButton("Fire1") || MainCamera is not { } camera) return;
        var (origin, direction) = camera.ScreenPointToRay(Input.MousePosition);
        // The pointer's point on the plane z = 10; a ray along the plane keeps the camera's own x and y.
        var point = MathF.Abs(direction.Z) > 1e-6f ? origin + direction * ((10f - origin.Z) / direction.Z) : origin;
        Transform.Position = new Vector3(point.X, point.Y, 10f);
        Log.Info(Transform.Position.ToString());
    }
}
