namespace ClinicRounds.Engine;

/// <summary>
/// Base of the colliders and rigid bodies, 3D and 2D: while enabled on an active object each is a member of
/// its world's physics, at a slot of a packed list (<see cref="PhysicsSlots{T}"/>), so queries never search the scene.
/// </summary>
public abstract class PhysicsComponent : GameScript
{
    /// <summary>Where the member sits in its world's list; -1 while it is not a member.</summary>
    internal int PhysicsSlot = -1;
    /// <summary>Grows with each join, so ties in queries and contacts break by the order members joined.</summary>
    internal int ContactId;

    private protected abstract void Join(World world);
    private protected abstract void Leave(World world);

    protected internal override void OnEnable()
    {
        if (World is { } w) Join(w);
    }

    protected internal override void OnDisable()
    {
        if (World is { } w) Leave(w);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        PhysicsSlot = -1;
    }

    /// <summary>The physics layer is the object's layer.</summary>
    internal bool OnLayer(int mask)
    {
        int layer = SceneObject.Layer;
        return (uint)layer <= 31 && (mask & (1 << layer)) != 0;
    }
}
