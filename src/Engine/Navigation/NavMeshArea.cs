using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Makes ground dearer or cheaper to walk, so paths keep to pavements and cross roads at the crossings. Without a
/// <see cref="Size"/> it prices the walkable colliders on its object and below it; with one it prices all the
/// walkable ground inside that box (in the object's frame), over what the colliders said. Costs are per metre,
/// 1 being plain ground.
/// </summary>
public sealed class NavMeshArea : GameScript
{
    public float Cost = 1f;
    public Vector3 Size;

    protected internal override void OnEnable()
    {
        if (World is { } w) w.Navigation.Invalidate();
    }
}
