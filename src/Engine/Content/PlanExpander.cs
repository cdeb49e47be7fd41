using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// Turns read objects into build plans: template instances become copies of their template's tree, with the
/// instance's placement, extra scripts and children added and its "set" values applied.
/// </summary>
internal sealed class PlanExpander
{
    /// <summary>
    /// The most objects one load may create. Templates placed inside templates multiply: eight files of ten
    /// children each would make ten million objects from three kilobytes of text.
    /// </summary>
    public const int MaxObjects = 100_000;

    readonly string _templatesFolder;
    readonly ContentErrors _errors;
    /// <summary>
    /// Names of the templates being expanded right now, outermost first. A name already in here
    /// means a cycle.
    /// </summary>
    readonly List<string> _chain = new();
    /// <summary>
    /// Failed lookups are kept too, as null, so a missing template is searched for only once.
    /// </summary>
    readonly Dictionary<string, TemplateEntry?> _memo = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    int _created;
    /// <summary>
    /// Location of the instance that opened the current chain, which is where the author would look
    /// after an overflow deep inside nested templates.
    /// </summary>
    string _outermost = "";

    /// <summary>Set once the load reached <see cref="MaxObjects"/>; nothing more is expanded and the load fails.</summary>
    public bool Overflowed { get; private set; }

    public PlanExpander(string templatesFolder, ContentErrors errors)
    {
        _templatesFolder = templatesFolder;
        _errors = errors;
    }

    /// <summary>An object and its subtree. <paramref name="context"/> is the instance its paths are relative to (null: the scene).</summary>
    public NodePlan Expand(ObjectSpec spec, NodePlan? context, bool isContextRoot = false)
    {
        if (spec.Template != null) return ExpandInstance(spec, context);
        var node = NewNode(spec.Name ?? "Object", spec.File);
        if (Overflowed) return node;
        Place(node, spec);
        // A template's root becomes the context for its own scripts and everything below it, so
        // paths written in the template resolve inside that one copy.
        var ctx = isContextRoot ? node : context;
        foreach (var s in spec.Scripts) node.Scripts.Add(Plan(s, ctx, spec.File));
        foreach (var c in spec.Children) node.AddChild(Expand(c, ctx));
        return node;
    }

    /// <summary>A plan of the template itself, as code spawns it; null (with the reason reported) when it cannot be read.</summary>
    public NodePlan? ExpandTemplate(string name)
    {
        var entry = Template(name, $"template '{name}'");
        if (entry?.Root == null) return null;
        // Wrapping the template in a spec that instantiates it sends it through ExpandInstance,
        // which puts its name on the chain, so a template containing itself is caught here as
        // well.
        var plan = Expand(new ObjectSpec { File = Path.GetFileName(entry.Path), Where = entry.Root.Where, Template = entry.Name }, null);
        return Overflowed ? null : plan;
    }

    NodePlan ExpandInstance(ObjectSpec spec, NodePlan? context)
    {
        string at = ContentErrors.At(spec.File, spec.Where);
        var name = spec.Template!;
        if (Overflowed) return new NodePlan(spec.Name ?? name, spec.File);
        if (_chain.Count == 0) _outermost = at;
        NodePlan node;
        var entry = _chain.Contains(name, StringComparer.OrdinalIgnoreCase) ? Cycle(name, at) : Template(name, at);
        if (entry?.Root != null)
        {
            _chain.Add(entry.Name);
            node = Expand(entry.Root, null, isContextRoot: true);
            // Removed once the template's own tree is done, so siblings may use the same template;
            // only nesting counts as a cycle.
            _chain.RemoveAt(_chain.Count - 1);
        }
        else node = NewNode(spec.Name ?? name, spec.File);
        // The tree may be cut short here, and applying overrides to it would report objects as
        // missing that were merely not expanded.
        if (Overflowed) return node;

        if (spec.Name != null) node.Name = spec.Name;
        Place(node, spec);
        foreach (var s in spec.Scripts)
        {
            // The second test catches one type listed under two different keys without '#'.
            // "AudioSource" beside "AudioSource#2" passes, since the '#' marks a deliberate second
            // copy.
            if (node.Scripts.Any(x => x.Key == s.Key || (x.Type == s.Type && !x.Key.Contains('#') && !s.Key.Contains('#'))))
            {
                _errors.Add($"{at}: {s.Key} is already on template '{name}'; change its fields with \"set\" or add another as \"{s.Type.Name}#2\"");
                continue;
            }
            node.Scripts.Add(Plan(s, node, spec.File));
        }
        foreach (var c in spec.Children) node.AddChild(Expand(c, node));
        // Applied last, in written order, so they can reach scripts and children the instance
        // itself added. Nested instances have already applied theirs, so the outer value wins.
        foreach (var o in spec.Overrides) Override(node, o, spec.File, at);
        return node;
    }

    NodePlan NewNode(string name, string file)
    {
        // Object 100,000 is still accepted and the next one sets the flag. The flag also keeps the
        // message from being added twice.
        if (++_created > MaxObjects && !Overflowed)
        {
            Overflowed = true;
            var through = _chain.Count > 0 ? $", through templates {string.Join(" → ", _chain)}" : "";
            var where = _chain.Count > 0 ? _outermost : $"{file}: object '{name}'";
            _errors.Add($"{where}: the load would create more than {MaxObjects:N0} objects{through}; a template placed many times inside another multiplies");
        }
        return new NodePlan(name, file);
    }

    TemplateEntry? Cycle(string name, string at)
    {
        // With A and B open, meeting A again prints "A → B → A".
        _errors.Add($"{at}: template '{name}' contains itself ({string.Join(" → ", _chain.Append(name))})");
        return null;
    }

    TemplateEntry? Template(string name, string at)
    {
        if (!_memo.TryGetValue(name, out var entry))
        {
            entry = TemplateLibrary.Find(_templatesFolder, name);
            _memo[name] = entry;
        }
        if (entry == null)
        {
            _errors.Add($"{at}: no template '{name}' (no file {name}{TemplateLibrary.Suffix} in {Path.GetFileName(_templatesFolder)}/)");
            return null;
        }
        // A broken template's own errors are listed once however many instances use it, whereas a
        // missing template is reported at each use.
        if (entry.Errors.Length > 0 && _reported.Add(entry.Name)) _errors.AddRange(entry.Errors);
        return entry;
    }

    /// <summary>
    /// Copies only values the spec wrote, so an instance keeps its template's tag or position
    /// unless it gives its own. Name is left to the callers.
    /// </summary>
    static void Place(NodePlan node, ObjectSpec spec)
    {
        if (spec.Id != null) node.Id = spec.Id;
        if (spec.Tag != null) node.Tag = spec.Tag;
        if (spec.Layer is { } layer) node.Layer = layer;
        if (spec.Static is { } isStatic) node.Static = isStatic;
        if (spec.Active is { } active) node.Active = active;
        if (spec.Position is { } p) node.Position = p;
        if (spec.Rotation is { } r) node.Rotation = r;
        if (spec.Scale is { } s) node.Scale = s;
    }

    static ScriptPlan Plan(ScriptSpec s, NodePlan? context, string file)
    {
        var plan = new ScriptPlan(s.Key, s.Type);
        foreach (var f in s.Fields) plan.Fields.Add(new FieldPlan(f.Member, f.Value, context, file));
        return plan;
    }

    void Override(NodePlan instance, OverrideSpec o, string file, string at)
    {
        string where = $"{at}: set '{o.Key}'";
        NodePlan target;
        try { target = Find(instance, o.Path); }
        catch (ValueError e) { _errors.Add($"{where}: {e.Message}"); return; }

        if (o.Script == "SceneObject")
        {
            try { SetObjectField(target, o.Field, o.Value); }
            catch (ValueError e) { _errors.Add($"{where}: {e.Message}"); }
            return;
        }
        var script = target.Scripts.FirstOrDefault(s => s.Key == o.Script);
        if (script == null)
        {
            // Without an exact key, a bare type name works if just one script has that type:
            // "AudioSource" finds a lone "AudioSource#2", but not one of "#2" and "#3".
            var byType = target.Scripts.Where(s => s.Type.Name == o.Script).ToList();
            if (byType.Count == 1) script = byType[0];
        }
        if (script == null)
        {
            _errors.Add($"{where}: object '{target.Path}' has no script {o.Script}");
            return;
        }
        var member = SceneMembers.Find(script.Type, o.Field, out var error);
        if (member == null) { _errors.Add($"{where}: {o.Script}.{o.Field}: {error}"); return; }
        // Paths in the value are relative to the instance that wrote the override, even when the
        // target lies inside a nested template.
        script.Set(new FieldPlan(member, o.Value, instance, file));
    }

    /// <summary>An object of the instance by a path of unique names; "" is the instance itself.</summary>
    static NodePlan Find(NodePlan instance, string text)
    {
        var path = ObjectPath.Parse(text);
        if (path.Absolute || path.TypeName != null || path.Segments.Contains(".."))
            throw new ValueError($"'{text}' must be a path inside the instance");
        var node = instance;
        foreach (var seg in path.Segments)
        {
            var matches = node.Children.Where(c => c.Name == seg).ToList();
            if (matches.Count == 0) throw new ValueError($"no object at '{text}' in the instance");
            if (matches.Count > 1) throw new ValueError($"path '{text}' is ambiguous: {matches.Count} objects named '{seg}' under '{node.Path}'");
            node = matches[0];
        }
        return node;
    }

    static void SetObjectField(NodePlan node, string field, JsonElement v)
    {
        // Read into a scratch spec first, so a bad value throws before the node is touched.
        var read = new ObjectSpec { File = node.File, Where = node.Path };
        if (!ObjectFields.Read(field, v, read)) throw new ValueError($"SceneObject has no '{field}' ({ObjectFields.Names})");
        if (read.Name != null) node.Name = read.Name;
        Place(node, read);
    }
}
