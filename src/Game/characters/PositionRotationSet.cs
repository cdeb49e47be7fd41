namespace ClinicRounds.Game;

/// <summary>Hook targets that snap the object onto a marked spot or take it out of its parent.</summary>
public class PositionRotationSet : GameScript
{
    public void SetPositionAndRotation(Transform t)
    {
        if (GetComponent<Rigidbody>() is { } body) { body.Velocity = default; body.AngularVelocity = default; }
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        // A car placed on a spot stands there instead of rolling on with its old speed.
        GetComponent<CarController>()?.Halt();
    }

    public void UnParent() => Transform.SetParent(null, keepWorld: true);
}
