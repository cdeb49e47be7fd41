namespace ClinicRounds.Engine;

/// <summary>Base of the 2D (screen-plane) colliders.</summary>
public abstract partial class Collider2D : GameScript
{
    public bool IsTrigger = true;
}
