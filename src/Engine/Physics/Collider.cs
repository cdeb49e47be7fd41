namespace ClinicRounds.Engine;

/// <summary>Base of the 3D colliders.</summary>
public abstract partial class Collider : GameScript
{
    /// <summary>A trigger reports contacts but does not block bodies.</summary>
    public bool IsTrigger;
}
