using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A clip of a blend tree, at its place in the space of the tree's parameters.</summary>
public sealed class BlendMotion
{
    public AnimationClip? Clip;
    /// <summary>[x, y] in the tree's parameters; y is ignored by a tree with one parameter.</summary>
    public Vector2 Position;
    /// <summary>Plays the clip this much faster (its root motion too).</summary>
    public float Speed = 1f;
}
