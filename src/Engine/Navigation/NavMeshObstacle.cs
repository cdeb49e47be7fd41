using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Something that moves by other means (the player's walker) and that navigation agents steer round as they would
/// round each other: a circle of <see cref="Radius"/> on the ground, its velocity taken from how it moved.
/// It does not change the navigation grid.
/// </summary>
public sealed class NavMeshObstacle : GameScript
{
    public float Radius = 0.35f;

    internal Vector3 LastPosition;
    internal Vector3 Velocity;
    internal bool Placed;

    protected internal override void OnEnable()
    {
        Placed = false;
        World?.Navigation.Add(this);
    }

    protected internal override void OnDisable() => World?.Navigation.Remove(this);
}
