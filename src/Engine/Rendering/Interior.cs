using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// An inside whose walls hide the world beyond them: while the camera stands in its box, what lies outside the
/// box is drawn only where it is seen through one of the interior's <see cref="InteriorOpening"/>s (a doorway).
/// Static scenery is batched apart inside and outside, so the outside's batches drop out as a whole. Meant for
/// buildings that do not move; the box is read when a frame is planned.
/// </summary>
public sealed class Interior : Drawable<Interior>
{
    /// <summary>Middle of the box, in the object's own space.</summary>
    public Vector3 Center;
    /// <summary>Size of the box, in the object's own space: walls included, what is hung on their outer faces left out.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>
    /// The box is closed on every side but its openings, so seen from outside it also hides what lies wholly
    /// behind it, except where that is seen in through one opening and out through another.
    /// </summary>
    public bool Occluder;

    /// <summary>The box in the world.</summary>
    public Bounds WorldBox => MeshBounds.Transform(new Bounds(Center - Size * 0.5f, Center + Size * 0.5f), Transform.WorldMatrix);

    private protected override RenderList<Interior> ListIn(RenderWorld world) => world.Interiors;
}
