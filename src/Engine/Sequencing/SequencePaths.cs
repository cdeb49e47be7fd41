namespace ClinicRounds.Engine;

/// <summary>
/// Finds the objects a sequence names, by path from the scene's roots: a leading '/' is allowed and changes
/// nothing, since a sequence belongs to no object. Inactive objects are found too (an activation track switches them on).
/// </summary>
internal sealed class SequencePaths : IReferenceResolver
{
    readonly IReadOnlyList<SceneObject> _roots;

    public SequencePaths(IReadOnlyList<SceneObject> roots) { _roots = roots; }

    /// <summary>The roots of the world's active scene, then those kept across loads.</summary>
    public static SequencePaths Of(World world)
    {
        var roots = new List<SceneObject>(world.ActiveScene.RootObjects);
        roots.AddRange(world.PersistentScene.RootObjects);
        return new SequencePaths(roots);
    }

    public SceneObject? Resolve(ObjectPath path, NodePlan? context)
    {
        if (path.Segments.Length == 0) throw new ValueError($"path '{path.Text}' names no object");
        SceneObject? cur = null;
        foreach (var seg in path.Segments)
        {
            if (seg == "..") throw new ValueError($"path '{path.Text}': a sequence's paths start at the scene's roots and cannot use '..'");
            SceneObject? found = null;
            int count = 0;
            if (cur == null)
            {
                foreach (var r in _roots)
                    if (r.Name == seg && r.IsAlive) { found ??= r; count++; }
            }
            else
            {
                var kids = cur.Transform.Children;
                for (int i = 0; i < kids.Count; i++)
                    if (kids[i].SceneObject is { } c && c.Name == seg && c.IsAlive) { found ??= c; count++; }
            }
            if (count == 0)
                throw new ValueError(cur == null
                    ? $"no object at '{path.Text}': the scene has no root object '{seg}'"
                    : $"no object at '{path.Text}': '{cur.Path}' has no child '{seg}'");
            if (count > 1)
                throw new ValueError($"path '{path.Text}' is ambiguous: {count} objects named '{seg}' under {(cur == null ? "the scene's roots" : $"'{cur.Path}'")}");
            cur = found;
        }
        return cur;
    }

    /// <summary>The object a track binds and what its mixer is handed; throws <see cref="ValueError"/> when the path is wrong.</summary>
    public (SceneObject? Object, object? PlayerData) Bind(SequenceTrack track)
    {
        if (track.Bind.Length == 0)
        {
            if (track.NeedsBinding) throw new ValueError("bind: the track names no object");
            return (null, null);
        }
        ObjectPath path;
        try { path = ObjectPath.Parse(track.Bind); }
        catch (ValueError e) { throw new ValueError($"bind: {e.Message}"); }
        if (path.TypeName != null) throw new ValueError($"bind: '{track.Bind}' names a script; a track binds an object ({track.TypeName} takes its {track.BindingType?.Name ?? "object"} itself)");
        SceneObject obj;
        try { obj = Resolve(path, null)!; }
        catch (ValueError e) { throw new ValueError($"bind: {e.Message}"); }
        if (track.BindingType is not { } wanted) return (obj, obj);
        return (obj, (object?)obj.GetComponent(wanted) ?? obj);
    }
}
