namespace ClinicRounds.Engine;

/// <summary>A loaded scene: its name and ordered root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    /// <summary>While true, objects added are not live yet: no lifecycle runs until the scene is opened.</summary>
    internal bool Building;

    public string Name { get; }
    public bool IsPersistent { get; }

    internal Scene(string name, World? world = null, bool persistent = false) { Name = name; World = world; IsPersistent = persistent; }

    /// <summary>The world this scene belongs to; null for a scene built only to be checked.</summary>
    public World? World { get; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal void AddRoot(SceneObject o) { if (!Roots.Contains(o)) Roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => Roots.IndexOf(o);

    /// <summary>Finds an object by a slash path from a root, e.g. "Canvas/HUD/Cash".</summary>
    public SceneObject? Find(string path)
    {
        var cut = path.IndexOf('/');
        var rootName = cut < 0 ? path.AsSpan() : path.AsSpan(0, cut);
        foreach (var r in Roots)
        {
            if (!rootName.SequenceEqual(r.Name)) continue;
            if (cut < 0) return r;
            var t = r.Transform.Find(path.AsSpan(cut + 1));
            if (t != null) return t.SceneObject;
        }
        return null;
    }
}
