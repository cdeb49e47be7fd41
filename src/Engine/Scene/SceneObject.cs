namespace ClinicRounds.Engine;

/// <summary>A node of the scene graph: name, tag, layer, active flag, transform, components and ordered children.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    public string Name;
    public string Tag = Untagged;
    /// <summary>Physics layer, 0..31.</summary>
    public int Layer;
    /// <summary>
    /// Scenery that stays put: this object and everything under it keep their place, shape and colours while
    /// enabled, so the renderer merges their meshes into a few batches. One that moves anyway is drawn on its own.
    /// </summary>
    public bool IsStatic;

    /// <summary>Whether this object or one above it is marked static.</summary>
    public bool IsStaticInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent) if (t.SceneObject.IsStatic) return true;
            return false;
        }
    }

    public readonly Transform Transform;
    internal readonly List<Component> Components = new(2);
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal Scene? Scene;
    internal bool Destroyed;
    internal bool DestroyQueued;
    /// <summary>Id of the object in its scene file, if it came from one.</summary>
    public string? FileId { get; internal set; }

    /// <summary>Creates an object at the root of <paramref name="world"/>'s active scene.</summary>
    public SceneObject(string name, World world) : this(name, (world ?? throw new ArgumentNullException(nameof(world))).ActiveScene) { }

    /// <summary>An object outside every scene: no lifecycle runs until it is parented into one or added as a root.</summary>
    public static SceneObject CreateDetached(string name) => new(name, (Scene?)null);

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene != null)
        {
            Scene = scene;
            scene.AddRoot(this);
            _activeInHierarchy = !scene.Building && _activeSelf;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsAlive => !Destroyed;
    public IReadOnlyList<Component> AllComponents => Components;
    public string Path => Transform.Path;
    public Scene? OwnerScene => Scene;
    /// <summary>The world of the scene this object is in; null while detached.</summary>
    public World? World => Scene?.World;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    bool ParentActive => Transform.Parent is { } p ? p.SceneObject._activeInHierarchy : Scene is { Building: false };

    internal void ParentChanged() => RefreshActive();

    /// <summary>Recomputes the active-in-hierarchy flag and runs the lifecycle of whatever changed.</summary>
    internal void RefreshActive()
    {
        bool should = _activeSelf && !Destroyed && ParentActive;
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        if (should)
        {
            for (int i = 0; i < Components.Count && _activeInHierarchy; i++)
                if (Components[i] is GameScript s) Scene?.World?.Lifecycle.Activate(s);
            if (!_activeInHierarchy) return;
            var kids = Transform.ChildList;
            for (int i = 0; i < kids.Count && _activeInHierarchy; i++) kids[i].SceneObject.RefreshActive();
        }
        else
        {
            for (int i = 0; i < Components.Count; i++)
                if (Components[i] is GameScript s) Scene?.World?.Lifecycle.Deactivate(s);
            var kids = Transform.ChildList;
            for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
        }
    }

    // ---- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException($"{c.GetType().Name} is already attached");
        c.Attach(this);
        Components.Add(c);
        if (_activeInHierarchy && c is GameScript s) Scene?.World?.Lifecycle.Activate(s);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components) if (c is T t && !c.DestroyedFlag) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components) if (type.IsInstanceOfType(c) && !c.DestroyedFlag) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components) if (c is T t && !c.DestroyedFlag) list.Add(t);
        return list;
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object's component, else the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is { Building: false }) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in Components) if (c is T t && !c.DestroyedFlag) list.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.MoveToScene(scene);
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>Sets the active flags of a freshly built subtree without running any lifecycle, so searches made by
    /// the first created scripts already see every object that will be active.</summary>
    internal void ComputeActiveSilently()
    {
        _activeInHierarchy = _activeSelf && !Destroyed && ParentActive;
        foreach (var c in Transform.ChildList) c.SceneObject.ComputeActiveSilently();
    }

    internal void ClearActiveInHierarchy() => _activeInHierarchy = false;

    public override string ToString() => Path;
}
