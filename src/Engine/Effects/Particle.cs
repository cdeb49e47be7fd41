using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Edge length of the little quad, world units.</summary>
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => Lifetime > 0 ? Age / Lifetime : 1f;
}
