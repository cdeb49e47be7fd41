namespace ClinicRounds.Engine;

/// <summary>
/// The trigger contacts of one physics world, kept between steps so each step can tell new contacts (enter),
/// lasting ones (stay) and ended ones (exit). Events are collected first and delivered afterwards, so scripts
/// that disable or destroy colliders from a contact hook never change what is being walked.
/// </summary>
internal sealed class ContactPairs<T> where T : Component
{
    internal struct Pair { public T A; public T B; public long Stamp; }
    internal struct Event { public ContactKind Kind; public T A; public T B; }

    /// <summary>
    /// Room for contacts is made up front: a crowd walking into a trigger would otherwise grow the tables in the
    /// middle of play, the first time more contacts than ever before are open.
    /// </summary>
    public const int Room = 256;

    readonly Dictionary<long, Pair> _pairs = new(Room);
    readonly List<long> _stale = new(Room);
    readonly List<Event> _departed = new(Room);
    long _stamp;

    /// <summary>Exits first (departed colliders, then ended contacts), then enters and stays in detection order.</summary>
    public readonly List<Event> Events = new(Room * 2);

    public int Count => _pairs.Count;

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void Begin()
    {
        _stamp++;
        Events.Clear();
        Events.AddRange(_departed);
        _departed.Clear();
    }

    /// <summary>Records that the two colliders overlap in this step.</summary>
    public void Touch(T a, int idA, T b, int idB, List<Event> enterStay)
    {
        long key = Key(idA, idB);
        ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (exists)
        {
            // Already seen this step (a pair reached from both sides).
            if (pair.Stamp == _stamp) return;
            pair.Stamp = _stamp;
            enterStay.Add(new Event { Kind = ContactKind.Stay, A = pair.A, B = pair.B });
        }
        else
        {
            if (idA > idB) (a, b) = (b, a);
            pair = new Pair { A = a, B = b, Stamp = _stamp };
            enterStay.Add(new Event { Kind = ContactKind.Enter, A = a, B = b });
        }
    }

    /// <summary>Ends the contacts not touched in this step, then appends the enters and stays after the exits.</summary>
    public void End(List<Event> enterStay)
    {
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.Stamp != _stamp)
            {
                _stale.Add(kv.Key);
                Events.Add(new Event { Kind = ContactKind.Exit, A = kv.Value.A, B = kv.Value.B });
            }
        foreach (var k in _stale) _pairs.Remove(k);
        Events.AddRange(enterStay);
        enterStay.Clear();
    }

    /// <summary>A collider left the world: its contacts end, reported as exits in the next step.</summary>
    public void Depart(T c)
    {
        if (_pairs.Count == 0) return;
        _stale.Clear();
        foreach (var kv in _pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c))
            {
                _stale.Add(kv.Key);
                _departed.Add(new Event { Kind = ContactKind.Exit, A = kv.Value.A, B = kv.Value.B });
            }
        foreach (var k in _stale) _pairs.Remove(k);
    }

    /// <summary>
    /// Hands this step's events to the enabled scripts on both colliders' objects and on their bodies' objects.
    /// A collider switched off by an earlier hook of this step gets its exit next step instead. The callbacks
    /// are static lambdas of the world that owns the book, so a step allocates nothing.
    /// </summary>
    public void Deliver(Func<T, bool> isOff, Func<T, SceneObject?> bodyObject, Action<GameScript, ContactKind, T> hook, string hookSuffix)
    {
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e.Kind != ContactKind.Exit && (isOff(e.A) || isOff(e.B))) continue;
            DeliverSide(e.Kind, e.A, e.B, bodyObject, hook, hookSuffix);
            DeliverSide(e.Kind, e.B, e.A, bodyObject, hook, hookSuffix);
        }
        Events.Clear();
    }

    static void DeliverSide(ContactKind kind, T self, T other, Func<T, SceneObject?> bodyObject, Action<GameScript, ContactKind, T> hook, string hookSuffix)
    {
        if (!self.IsAttached) return;
        var obj = self.SceneObject;
        DeliverTo(obj, kind, other, hook, hookSuffix);
        var body = bodyObject(self);
        if (body != null && body != obj) DeliverTo(body, kind, other, hook, hookSuffix);
    }

    static void DeliverTo(SceneObject obj, ContactKind kind, T other, Action<GameScript, ContactKind, T> hook, string hookSuffix)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GameScript s || !s.EnabledNow || s.DestroyedFlag) continue;
            try { hook(s, kind, other); }
            catch (Exception ex) { Log.Exception(ex, $"{s}.OnTrigger{kind}{hookSuffix}"); }
        }
    }
}
