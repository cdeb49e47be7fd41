using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// Turns build plans into scene objects: first every object with its components (defaults only), then every
/// field, so references and hook targets can point anywhere in the tree. Runs no lifecycle. Problems are
/// collected, each naming file, object path and field.
/// </summary>
internal sealed class SceneBuilder : IReferenceResolver
{
    readonly ContentErrors _errors;
    readonly string _builtFile;
    readonly ValueReader _reader;
    readonly Dictionary<NodePlan, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    readonly List<(NodePlan Node, ScriptPlan Script, Component Component)> _components = new();
    IReadOnlyList<SceneObject> _sceneRoots = Array.Empty<SceneObject>();
    SceneObject? _detachedRoot;
    SceneObject? _outer;
    bool _alone;

    /// <param name="builtFile">The file being built, named in messages about values written in another file.</param>
    public SceneBuilder(AssetLibrary assets, ContentErrors errors, string builtFile)
    {
        _errors = errors;
        _builtFile = builtFile;
        _reader = new ValueReader(this, assets.Resolve);
    }

    /// <summary>The scene's roots, in order, under <paramref name="target"/> (which must be building).</summary>
    public void BuildScene(IReadOnlyList<NodePlan> roots, Scene target)
    {
        foreach (var r in roots) Create(r, null, name => new SceneObject(name, target));
        _sceneRoots = target.Roots;
        Fill();
    }

    /// <summary>
    /// One tree outside every scene. <paramref name="outer"/> is where ".." from its root leads (the parent it
    /// will get); <paramref name="scene"/> answers paths from the scene's roots. With no scene the tree is
    /// checked on its own and paths leaving it are not checked.
    /// </summary>
    public SceneObject BuildDetached(NodePlan root, SceneObject? outer, Scene? scene)
    {
        var obj = Create(root, null, SceneObject.CreateDetached);
        _detachedRoot = obj;
        _outer = outer;
        _alone = scene == null;
        _sceneRoots = scene?.Roots ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();
        Fill();
        return obj;
    }

    SceneObject Create(NodePlan node, Transform? parent, Func<string, SceneObject> makeRoot)
    {
        var o = parent == null ? makeRoot(node.Name) : SceneObject.CreateDetached(node.Name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Tag = node.Tag;
        o.Layer = node.Layer;
        o.IsStatic = node.Static;
        o.SetActiveSelfSilently(node.Active);
        o.FileId = node.Id;
        o.Transform.LocalPosition = node.Position;
        o.Transform.LocalRotation = Rotation.Euler(node.Rotation);
        o.Transform.LocalScale = node.Scale;
        _objects[node] = o;
        foreach (var s in node.Scripts)
        {
            Component c;
            try { c = (Component)Activator.CreateInstance(s.Type, nonPublic: true)!; }
            catch (Exception e)
            {
                var inner = (e as TargetInvocationException)?.InnerException ?? e;
                _errors.Add($"{ContentErrors.At(node.File, node.Path, _builtFile)}: {s.Key}: {s.Type.Name} cannot be created: {inner.Message}");
                continue;
            }
            o.AddComponent(c);
            _components.Add((node, s, c));
        }
        foreach (var child in node.Children) Create(child, o.Transform, makeRoot);
        return o;
    }

    void Fill()
    {
        foreach (var (node, script, component) in _components)
        {
            foreach (var field in script.Fields) FillField(node, script, field, component);
            // Read for their problems only; the value that replaced them is the one set.
            foreach (var field in script.Replaced) FillField(node, script, field, null);
        }
    }

    void FillField(NodePlan node, ScriptPlan script, FieldPlan field, Component? component)
    {
        string at = $"{ContentErrors.At(field.File, node.Path, _builtFile)}: {script.Key}.{field.Member.Name}";
        try
        {
            var existing = component != null ? ValueReader.ExistingHook(field.Member, component) : null;
            var value = _reader.Read(field.Value, field.Member.Type, field.Context, existing);
            if (component != null)
            {
                if (value is EventHook hook && hook.Owner == null) { hook.Owner = component; hook.FieldName = field.Member.Name; }
                field.Member.Set(component, value);
            }
        }
        catch (ValueError e) { _errors.Add($"{at}{e.Suffix}: {e.Message}"); }
        catch (TargetInvocationException e) { _errors.Add($"{at}: {e.InnerException?.Message ?? e.Message}"); }
        catch (ArgumentException e) { _errors.Add($"{at}: {e.Message}"); }
        foreach (var d in _reader.Deferred) _errors.Add($"{at}{d.Suffix}: {d.Message}");
        _reader.Deferred.Clear();
    }

    // ---- references --------------------------------------------------------------------------------

    /// <summary>Walks the built tree; null (scene level) stands for the parent of the scene's roots.</summary>
    public SceneObject? Resolve(ObjectPath path, NodePlan? context)
    {
        SceneObject? cur = null;
        bool sceneLevel;
        if (path.Absolute || context == null)
        {
            if (_alone) return null;
            sceneLevel = true;
        }
        else
        {
            cur = _objects[context];
            sceneLevel = false;
        }
        foreach (var seg in path.Segments)
        {
            if (seg == "..")
            {
                if (sceneLevel) throw new ValueError($"path '{path.Text}' goes above the scene's roots");
                var parent = cur!.Transform.Parent?.SceneObject;
                if (parent == null && cur == _detachedRoot)
                {
                    if (_alone) return null;
                    parent = _outer;
                }
                cur = parent;
                sceneLevel = cur == null;
                continue;
            }
            var children = sceneLevel ? _sceneRoots : Children(cur!);
            SceneObject? found = null;
            int count = 0;
            foreach (var c in children)
                if (c.Name == seg && c.IsAlive) { found ??= c; count++; }
            if (count == 0)
                throw new ValueError(sceneLevel
                    ? $"no object at '{path.Text}': the scene has no root object '{seg}'"
                    : $"no object at '{path.Text}': '{cur!.Path}' has no child '{seg}'");
            if (count > 1)
                throw new ValueError($"path '{path.Text}' is ambiguous: {count} objects named '{seg}' under {(sceneLevel ? "the scene's roots" : $"'{cur!.Path}'")}");
            cur = found;
            sceneLevel = false;
        }
        if (sceneLevel) throw new ValueError($"path '{path.Text}' names no object");
        return cur;
    }

    static IEnumerable<SceneObject> Children(SceneObject o)
    {
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) yield return kids[i].SceneObject;
    }
}
