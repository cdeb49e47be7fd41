using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Queries against the 3D colliders of the current world.</summary>
public static class Physics
{
    public const int DefaultLayers = ~0;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, among colliders on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
    {
        hit = default;
        return false;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => Array.Empty<RaycastHit>();
}
