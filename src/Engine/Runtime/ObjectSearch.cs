namespace ClinicRounds.Engine;

/// <summary>
/// The walks behind the world's object searches: visitors as structs over the live child lists, so a search
/// allocates nothing per object visited.
/// </summary>
internal static class ObjectSearch
{
    /// <summary>Every object (or live script) in walk order, in a pooled buffer instead of an array per object visited.</summary>
    public static object[] TakeAll(World world, bool scripts, out int count)
    {
        var counter = new Counter(scripts);
        Visit(world, ref counter);
        var buffer = System.Buffers.ArrayPool<object>.Shared.Rent(Math.Max(counter.Count, 1));
        var fill = new Filler(buffer, scripts);
        Visit(world, ref fill);
        count = fill.Count;
        return buffer;
    }

    public static void Release(object[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        System.Buffers.ArrayPool<object>.Shared.Return(buffer);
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
