using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Queries against the 3D colliders of a world. Rays start outside what they hit: a collider that
/// contains the ray's origin is not reported. Trigger colliders are hit unless <see cref="QueriesHitTriggers"/>
/// is off or the call says otherwise, so a touch probe can feel trigger volumes.
/// </summary>
public sealed class Physics
{
    public const int DefaultLayers = ~0;

    readonly World? _world;

    /// <summary>The queries of a script in no world: nothing is hit.</summary>
    public static readonly Physics Idle = new(null);

    internal Physics(World? world) { _world = world; }

    PhysicsWorld? Current => _world is { } w ? PhysicsWorld.Of(w) : null;

    /// <summary>Gravity of the world's bodies, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => Current?.Gravity ?? PhysicsWorld.DefaultGravity;
        set { if (Current is { } p) p.Gravity = value; }
    }

    /// <summary>Whether ray casts hit trigger colliders when the call does not say (on by default).</summary>
    public bool QueriesHitTriggers
    {
        get => Current?.QueriesHitTriggers ?? true;
        set { if (Current is { } p) p.QueriesHitTriggers = value; }
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, among colliders on the masked layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        hit = default;
        return Current is { } p && p.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
    }

    /// <summary>Whether anything on the masked layers lies on the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Casts along a ray as a camera makes it from a screen point.</summary>
    public bool Raycast((Vector3 origin, Vector3 direction) ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => RaycastAll(origin, direction, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
        => Current?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers) ?? Array.Empty<RaycastHit>();

    public RaycastHit[] RaycastAll((Vector3 origin, Vector3 direction) ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many it wrote. Hits beyond
    /// the array's length are dropped; nothing is allocated.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
        => RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Current?.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggers) ?? 0;
    }

    /// <summary>Whether any collider on the masked layers touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Current is { } p && p.OverlapSphere(center, radius, null, layerMask, queryTriggers) > 0;

    /// <summary>Colliders on the masked layers that touch the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (Current is not { } p) return Array.Empty<Collider>();
        var all = new Collider[p.Colliders.Count];
        int n = p.OverlapSphere(center, radius, all, layerMask, queryTriggers);
        return n == all.Length ? all : all[..n];
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere and returns how many; nothing is allocated.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Current?.OverlapSphere(center, radius, results, layerMask, queryTriggers) ?? 0;
    }

    /// <summary>The bit of one layer, for building masks.</summary>
    public static int LayerBit(int layer) => (uint)layer <= 31 ? 1 << layer : 0;
}
