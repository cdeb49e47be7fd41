using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The 3D physics of one world: the enabled colliders and rigid bodies (they join when enabled and leave when
/// disabled, so queries never search the scene), ray casts, and every physics step the bodies' motion, their
/// push-out from solid colliders and the trigger contacts. Runs after the scripts' physics-step hooks.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    internal static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    public Vector3 Gravity = DefaultGravity;
    /// <summary>Whether ray casts hit triggers when the call does not say.</summary>
    public bool QueriesHitTriggers = true;
    /// <summary>Push-out passes per step; more settle stacks faster.</summary>
    public int SolverIterations = 4;

    readonly PhysicsSlots<Collider> _colliders = new();
    readonly PhysicsSlots<Rigidbody> _bodies = new();
    readonly List<Collider> _triggers = new();
    readonly List<(Collider dynamic, Collider other)> _solidPairs = new();
    Bounds[] _bounds = new Bounds[16];
    readonly List<RaycastHit> _hits = new();
    readonly List<ContactPairs<Collider>.Event> _enterStay = new(ContactPairs<Collider>.Room);
    readonly ContactPairs<Collider> _contacts = new();

    public static PhysicsWorld Of(World world) => world.GetSystem<PhysicsWorld>()!;

    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Rigidbody> Bodies => _bodies;
    /// <summary>Trigger contacts currently open.</summary>
    public int ContactCount => _contacts.Count;

    // A copied collider arrives with its original's body.
    internal void Add(Collider c) { if (_colliders.Add(c)) c.Body = null; }

    internal void Remove(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        c.Body?.Colliders.Remove(c);
        _contacts.Depart(c);
    }

    internal void Add(Rigidbody b) => _bodies.Add(b);

    internal void Remove(Rigidbody b)
    {
        if (!_bodies.Remove(b)) return;
        foreach (var c in b.Colliders) if (c.Body == b) c.Body = null;
        b.Colliders.Clear();
    }

    // ---- queries ------------------------------------------------------------------------------------

    bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>Collects the hits of one ray into the scratch list, nearest first.</summary>
    int Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, bool nearestOnly)
    {
        _hits.Clear();
        if (!(direction.LengthSquared() >= 1e-12f) || !float.IsFinite(direction.LengthSquared()) || !(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return 0;
        var dir = Vector3.Normalize(direction);
        bool triggers = HitsTriggers(q);
        float limit = maxDistance;
        RaycastHit best = default;
        bool any = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((c.IsTrigger && !triggers) || !c.OnLayer(layerMask)) continue;
            var shape = c.PlacedShape();
            if (!shape.Bounds.IntersectsRay(origin, dir, limit)) continue;
            if (!ShapeMath.Ray(shape, origin, dir, limit, out float t, out var n)) continue;
            var hit = new RaycastHit { Collider = c, Point = origin + dir * t, Normal = n, Distance = t };
            if (nearestOnly)
            {
                if (!any || Before(hit, best)) best = hit;
                any = true;
                limit = t;
            }
            else InsertByDistance(hit);
        }
        if (nearestOnly)
        {
            if (any) _hits.Add(best);
        }
        return _hits.Count;
    }

    // A ray meets few colliders; keeping the list in order as it grows allocates nothing (a sort with a comparer would).
    void InsertByDistance(RaycastHit hit)
    {
        int i = _hits.Count;
        while (i > 0 && Before(hit, _hits[i - 1])) i--;
        _hits.Insert(i, hit);
    }

    static bool Before(in RaycastHit a, in RaycastHit b)
        => a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider!.ContactId < b.Collider!.ContactId);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        bool found = Cast(origin, direction, maxDistance, layerMask, queryTriggers, nearestOnly: true) > 0;
        hit = found ? _hits[0] : default;
        _hits.Clear();
        return found;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = Cast(origin, direction, maxDistance, layerMask, queryTriggers, nearestOnly: false);
        var result = n == 0 ? Array.Empty<RaycastHit>() : _hits.ToArray();
        _hits.Clear();
        return result;
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = Math.Min(Cast(origin, direction, maxDistance, layerMask, queryTriggers, nearestOnly: false), results.Length);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        _hits.Clear();
        return n;
    }

    /// <summary>Colliders on the masked layers that a sphere touches, in the order they were enabled; at most results.Length.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[]? results, int layerMask = Physics.DefaultLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        var probe = ColliderShape.Segment(center, center, radius);
        bool triggers = HitsTriggers(queryTriggers);
        int found = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((c.IsTrigger && !triggers) || !c.OnLayer(layerMask)) continue;
            var shape = c.PlacedShape();
            if (!shape.Bounds.Intersects(probe.Bounds) || !ShapeMath.Penetration(probe, shape, out _, out _)) continue;
            if (results == null) return 1;
            if (found >= results.Length) break;
            results[found++] = c;
        }
        // Insertion sort: few results, and a comparer-based sort would allocate.
        for (int i = 1; i < found; i++)
        {
            var c = results![i];
            int j = i;
            while (j > 0 && results[j - 1].ContactId > c.ContactId) { results[j] = results[j - 1]; j--; }
            results[j] = c;
        }
        return found;
    }

    // ---- the physics step ---------------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        PlaceColliders();
        MoveBodies(dt);
        Resolve();
        UpdateTriggers();
        DeliverContacts();
    }

    /// <summary>Places every collider for this step and hands each to the body that carries it.</summary>
    void PlaceColliders()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Colliders.Clear();
        _triggers.Clear();
        if (_bounds.Length < _colliders.Count) _bounds = new Bounds[Math.Max(_colliders.Count, _bounds.Length * 2)];
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Body = _bodies.Count == 0 ? null : FindBody(c);
            c.Body?.Colliders.Add(c);
            if (c.IsTrigger) _triggers.Add(c);
            else if (c.Body == null) Refresh(c); // body colliders are placed after their body moves
        }
    }

    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.PhysicsSlot >= 0) return rb;
        }
        return null;
    }

    void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            try { b.Integrate(dt, Gravity); }
            catch (Exception e) { Log.Exception(e, $"{b}.Integrate"); }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body != null || c.IsTrigger) Refresh(c);
        }
    }

    /// <summary>Places a collider for this step and keeps its bounds in the packed array the pair scans read.</summary>
    void Refresh(Collider c)
    {
        c.RefreshShape();
        _bounds[c.PhysicsSlot] = c.Shape.Bounds;
    }

    /// <summary>Body colliders were pushed after they were placed.</summary>
    void SyncBodyBounds()
    {
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var list = _bodies[bi].Colliders;
            for (int i = 0; i < list.Count; i++) _bounds[list[i].PhysicsSlot] = list[i].Shape.Bounds;
        }
    }

    /// <summary>Pushes dynamic bodies out of solid colliders along the least penetration and stops them moving inward.</summary>
    void Resolve()
    {
        _solidPairs.Clear();
        if (_bodies.Count == 0) return;
        var bounds = _bounds;
        int n = _colliders.Count;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            if (!body.IsDynamic) continue;
            var mine = body.Colliders;
            for (int ci = 0; ci < mine.Count; ci++)
            {
                var a = mine[ci];
                if (a.IsTrigger) continue;
                var box = a.Shape.Bounds;
                for (int oi = 0; oi < n; oi++)
                {
                    // The bounds are scanned as one packed array: most pairs end here.
                    if (!box.Intersects(bounds[oi])) continue;
                    var b = _colliders[oi];
                    if (b.IsTrigger || b.Body == body) continue;
                    // A pair of dynamic bodies is met from both sides; keep it once.
                    if (b.Body is { IsDynamic: true } && b.Body.PhysicsSlot < body.PhysicsSlot) continue;
                    _solidPairs.Add((a, b));
                }
            }
        }
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            bool moved = false;
            for (int p = 0; p < _solidPairs.Count; p++)
            {
                var (a, b) = _solidPairs[p];
                if (!a.Shape.Bounds.Intersects(b.Shape.Bounds)) continue;
                if (!ShapeMath.Penetration(a.Shape, b.Shape, out var normal, out float depth)) continue;
                moved |= Separate(a.Body!, b.Body, normal, depth);
            }
            if (!moved) break;
        }
    }

    static bool Separate(Rigidbody a, Rigidbody? other, Vector3 n, float depth)
    {
        var b = other is { IsDynamic: true } ? other : null;
        float invA = a.InverseMass, invB = b?.InverseMass ?? 0f;
        // A weightless dynamic body still yields to the world.
        if (invA <= 0 && invB <= 0) invA = 1f;
        float total = invA + invB;
        bool moved = false;
        if (depth > 1e-6f)
        {
            a.Shift(a.LockLinear(n * (depth * invA / total)));
            b?.Shift(b.LockLinear(-n * (depth * invB / total)));
            moved = true;
        }
        var vb = b?.Velocity ?? Vector3.Zero;
        float vn = Vector3.Dot(a.Velocity - vb, n);
        if (vn < 0)
        {
            float j = -vn / total;
            a.Velocity = a.LockLinear(a.Velocity + n * (j * invA));
            if (b != null) b.Velocity = b.LockLinear(b.Velocity - n * (j * invB));
        }
        return moved;
    }

    void UpdateTriggers()
    {
        _contacts.Begin();
        if (_triggers.Count > 0)
        {
            SyncBodyBounds();
            var bounds = _bounds;
            int n = _colliders.Count;
            for (int ti = 0; ti < _triggers.Count; ti++)
            {
                var t = _triggers[ti];
                var box = t.Shape.Bounds;
                for (int oi = 0; oi < n; oi++)
                {
                    if (!box.Intersects(bounds[oi])) continue;
                    var o = _colliders[oi];
                    // Trigger pairs are met from both sides; take each once.
                    if (o == t || (o.IsTrigger && o.ContactId < t.ContactId)) continue;
                    if (o.SceneObject == t.SceneObject || (t.Body != null && t.Body == o.Body)) continue;
                    if (!ShapeMath.Penetration(t.Shape, o.Shape, out _, out _)) continue;
                    _contacts.Touch(t, t.ContactId, o, o.ContactId, _enterStay);
                }
            }
        }
        _contacts.End(_enterStay);
    }

    void DeliverContacts() => _contacts.Deliver(
        static c => c.PhysicsSlot < 0,
        static c => c.Body is { IsAttached: true } b ? b.SceneObject : null,
        static (s, kind, other) =>
        {
            switch (kind)
            {
                case ContactKind.Enter: s.OnTriggerEnter(other); break;
                case ContactKind.Stay: s.OnTriggerStay(other); break;
                default: s.OnTriggerExit(other); break;
            }
        },
        "");
}
