/*
 * Runs one world's 2D physics step and answers point and ray queries against the same collider
 * list. FixedStep moves the bodies first, then refreshes each collider's shape and attached body,
 * then tests triggers against colliders, and only then delivers contacts to scripts. That order
 * matters, because the pair scan reads the Shape and Body stored just before it. Queries call
 * BuildShape on each collider instead of reading the stored Shape. ContactId settles ties in
 * queries and picks which of two triggers reports their pair.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The 2D physics of one world: enabled 2D colliders and bodies (joining when enabled, leaving when disabled),
/// body motion, and trigger contacts reported every physics step to the scripts of both objects and of the
/// bodies that carry them. A contact needs at least one trigger; 2D bodies do not collide.
/// </summary>
public sealed class PhysicsWorld2D : IWorldSystem
{
    internal static readonly Vector2 DefaultGravity = new(0, -9.81f);
    internal const float DefaultUIPixelsPerUnit = 100f;

    public Vector2 Gravity = DefaultGravity;
    public float UIPixelsPerUnit = DefaultUIPixelsPerUnit;

    readonly PhysicsSlots<Collider2D> _colliders = new();
    readonly PhysicsSlots<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _triggers = new();
    readonly List<ContactPairs<Collider2D>.Event> _enterStay = new(ContactPairs<Collider2D>.Room);
    readonly ContactPairs<Collider2D> _contacts = new();

    public static PhysicsWorld2D Of(World world) => world.GetSystem<PhysicsWorld2D>()!;

    public IReadOnlyList<Collider2D> Colliders => _colliders;
    public int ContactCount => _contacts.Count;

    // A copied collider arrives with its original's body.
    internal void Add(Collider2D c) { if (_colliders.Add(c)) c.Body = null; }

    internal void Remove(Collider2D c)
    {
        // Contacts are told of the departure only when the collider was really in the list, so a
        // repeated Remove does nothing more.
        if (_colliders.Remove(c)) _contacts.Depart(c);
    }

    internal void Add(Rigidbody2D b) => _bodies.Add(b);

    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultLayers)
    {
        Collider2D? best = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.OnLayer(layerMask) || !c.BuildShape().Contains(point)) continue;
            // The earliest enabled wins, so the answer does not depend on removal order.
            if (best == null || c.ContactId < best.ContactId) best = c;
        }
        return best;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultLayers)
    {
        var best = default(RaycastHit2D);
        // A direction shorter than about 1e-6 cannot be normalized reliably. The negated
        // comparison also turns away a NaN distance, which a plain distance < 0 would let through.
        if (direction.LengthSquared() < 1e-12f || !(distance >= 0)) return best;
        var dir = Vector2.Normalize(direction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.OnLayer(layerMask)) continue;
            if (!c.BuildShape().Ray(origin, dir, distance, out float t, out var n)) continue;
            // Keeps the nearest hit; at equal distance the lower ContactId wins, so the result
            // does not hang on list order.
            if (best.Collider == null || t < best.Distance || (t == best.Distance && c.ContactId < best.Collider.ContactId))
                best = new RaycastHit2D { Collider = c, Point = origin + dir * t, Normal = n, Distance = t };
        }
        return best;
    }

    public void FixedStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // Caught per body, so one that throws does not stop the others from moving.
            try { b.Integrate(dt, Gravity, UIPixelsPerUnit); }
            catch (Exception e) { Log.Exception(e, $"{b}.Integrate"); }
        }
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.RefreshShape();
            // Stored for the whole step: the pair filter below and the delivery callback both read
            // Body.
            c.Body = c.AttachedRigidbody;
            if (c.IsTrigger) _triggers.Add(c);
        }
        _contacts.Begin();
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var t = _triggers[ti];
            for (int oi = 0; oi < _colliders.Count; oi++)
            {
                var o = _colliders[oi];
                // Two triggers meet twice in these loops, so only the pass from the lower
                // ContactId counts. With ids 3 and 7, t=3 tests o=7, and t=7 skips o=3. A
                // non-trigger is met only as o and needs no such check.
                if (o == t || (o.IsTrigger && o.ContactId < t.ContactId)) continue;
                // Colliders on one object, or carried by one body, do not contact each other. The
                // null check keeps two bodiless colliders from being taken for parts of the same
                // body.
                if (o.SceneObject == t.SceneObject || (t.Body != null && t.Body == o.Body)) continue;
                if (!Shape2D.Overlap(t.Shape, o.Shape)) continue;
                _contacts.Touch(t, t.ContactId, o, o.ContactId, _enterStay);
            }
        }
        _contacts.End(_enterStay);

        _contacts.Deliver(
            static c => c.PhysicsSlot < 0,
            static c => c.Body is { IsAttached: true } b ? b.SceneObject : null,
            static (s, kind, other) =>
            {
                switch (kind)
                {
                    case ContactKind.Enter: s.OnTriggerEnter2D(other); break;
                    case ContactKind.Stay: s.OnTriggerStay2D(other); break;
                    default: s.OnTriggerExit2D(other); break;
                }
            },
            "2D");
    }
}
