namespace ClinicRounds.Engine;

/// <summary>
/// The walks behind the world's object searches: visitors as structs over the live child lists, so a search
/// allocates nothing per object visited.
/// </summary>
internal static class ObjectSearch
{
    /// <summary>
    /// The objects (<typeparamref name="T"/> = <see cref="SceneObject"/>) or live scripts of the world in walk
    /// order, taken into a pooled buffer when the walk starts rather than an array per object visited; one that
    /// dies on the way is passed over.
    /// </summary>
    public static IEnumerable<T> Taken<T>(World world) where T : class
    {
        bool scripts = typeof(T) != typeof(SceneObject);
        var counter = new Counter(scripts);
        Visit(world, ref counter);
        var buffer = System.Buffers.ArrayPool<object>.Shared.Rent(Math.Max(counter.Count, 1));
        var fill = new Filler(buffer, scripts);
        Visit(world, ref fill);
        try
        {
            for (int i = 0; i < fill.Count; i++)
            {
                var item = buffer[i];
                if (item is GameScript { DestroyedFlag: true } || item is SceneObject { IsAlive: false }) continue;
                yield return (T)item;
            }
        }
        finally
        {
            Array.Clear(buffer, 0, fill.Count);
            System.Buffers.ArrayPool<object>.Shared.Return(buffer);
        }
    }

    /// <summary>Runs a search and hands back the visitor with what it found.</summary>
    public static TVisitor Run<TVisitor>(World world, TVisitor visitor) where TVisitor : struct, IVisitor
    {
        Visit(world, ref visitor);
        return visitor;
    }

    public interface IVisitor
    {
        /// <summary>False stops the walk.</summary>
        bool Visit(SceneObject o);
    }

    /// <summary>Depth-first over the live lists, active scene then persistent scene; a visitor must not change the scenes.</summary>
    public static void Visit<TVisitor>(World world, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (VisitAll(world.ActiveScene.Roots, ref visitor)) VisitAll(world.PersistentScene.Roots, ref visitor);
    }

    static bool VisitAll<TVisitor>(List<SceneObject> roots, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        for (int i = 0; i < roots.Count; i++)
            if (!VisitTree(roots[i], ref visitor)) return false;
        return true;
    }

    static bool VisitTree<TVisitor>(SceneObject o, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (!visitor.Visit(o)) return false;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!VisitTree(children[i].SceneObject, ref visitor)) return false;
        return true;
    }

    struct Counter : IVisitor
    {
        readonly bool _scripts;
        public int Count;
        public Counter(bool scripts) { _scripts = scripts; Count = 0; }
        public bool Visit(SceneObject o) { Count += _scripts ? o.Components.Count : 1; return true; }
    }

    struct Filler : IVisitor
    {
        readonly object[] _into;
        readonly bool _scripts;
        public int Count;
        public Filler(object[] into, bool scripts) { _into = into; _scripts = scripts; Count = 0; }
        public bool Visit(SceneObject o)
        {
            if (!_scripts) { _into[Count++] = o; return true; }
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is GameScript s && !s.DestroyedFlag) _into[Count++] = s;
            return true;
        }
    }

    public struct FirstComponent<T> : IVisitor where T : class
    {
        public T? Found;
        public bool Visit(SceneObject o)
        {
            if (o.ActiveInHierarchy) Found = o.GetComponent<T>();
            return Found == null;
        }
    }

    public struct AllComponents<T> : IVisitor where T : class
    {
        readonly bool _inactive;
        public readonly List<T> Found;
        public AllComponents(bool includeInactive) { _inactive = includeInactive; Found = new List<T>(); }
        public bool Visit(SceneObject o)
        {
            if (_inactive || o.ActiveInHierarchy)
                foreach (var c in o.Components) if (c is T t && !c.DestroyedFlag) Found.Add(t);
            return true;
        }
    }

    public struct FirstObject : IVisitor
    {
        readonly string _key;
        readonly bool _byTag;
        public SceneObject? Found;
        public FirstObject(string key, bool byTag) { _key = key; _byTag = byTag; Found = null; }
        public bool Visit(SceneObject o)
        {
            if (o.ActiveInHierarchy && (_byTag ? o.Tag : o.Name) == _key) Found = o;
            return Found == null;
        }
    }

    public struct AllWithTag : IVisitor
    {
        readonly string _tag;
        public readonly List<SceneObject> Found;
        public AllWithTag(string tag) { _tag = tag; Found = new List<SceneObject>(); }
        public bool Visit(SceneObject o)
        {
            if (o.ActiveInHierarchy && o.Tag == _tag) Found.Add(o);
            return true;
        }
    }
}
