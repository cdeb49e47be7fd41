using System.Collections.Concurrent;
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Reusable object trees (content/templates/&lt;Name&gt;.template.json, one root object each), found by name without
/// regard to letter case. Subfolders only sort the files (templates/levels/Level01Graze.template.json is "Level01Graze"),
/// so names are unique across the whole folder. Scenes place them with "template"; scripts spawn them with <see cref="Instantiate(string, Transform?)"/>.
/// </summary>
public sealed class TemplateLibrary
{
    public const string Suffix = ".template.json";

    readonly AssetLibrary _assets;

    public string Folder { get; }

    public TemplateLibrary(string folder, AssetLibrary assets)
    {
        Folder = Path.GetFullPath(folder);
        _assets = assets;
    }

    /// <summary>Template names as their files spell them, in order.</summary>
    public IReadOnlyList<string> Names => ListFiles(Folder).Select(NameOf).Order(StringComparer.OrdinalIgnoreCase).ToArray();

    /// <summary>Every template file, subfolders included.</summary>
    internal IReadOnlyList<string> Files => ListFiles(Folder);

    public bool Contains(string name) => FindFile(Folder, name) != null;

    /// <summary>
    /// Builds a copy of the template under <paramref name="parent"/> (or at the root of the active scene) and
    /// brings it to life. Throws <see cref="SceneFileException"/> naming file, object and field when it cannot.
    /// </summary>
    public SceneObject Instantiate(World world, string name, Transform? parent = null)
    {
        var root = BuildDetached(name, parent?.SceneObject, world.ActiveScene);
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        else world.AddRoot(root);
        return root;
    }

    /// <summary>As <see cref="Instantiate(World, string, Transform?)"/>, placed at a world position and rotation.</summary>
    public SceneObject Instantiate(World world, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = BuildDetached(name, parent?.SceneObject, world.ActiveScene);
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        if (parent == null) world.AddRoot(root);
        return root;
    }

    SceneObject BuildDetached(string name, SceneObject? outer, Scene scene)
    {
        if (!Contains(name)) throw new SceneFileException($"no template '{name}' (no file {name}{Suffix} in {System.IO.Path.GetFileName(Folder)}/)");
        var errors = new ContentErrors();
        var plan = new PlanExpander(Folder, errors).ExpandTemplate(name);
        errors.ThrowIfAny();
        if (plan == null) throw new SceneFileException($"template '{name}' cannot be read");
        var builder = new SceneBuilder(_assets, errors, plan.File);
        var root = builder.BuildDetached(plan, outer, scene);
        errors.ThrowIfAny();
        return root;
    }

    // ---- files ---------------------------------------------------------------------------------------

    static readonly ConcurrentDictionary<string, (DateTime Stamp, long Length, TemplateEntry Entry)> Cache = new(StringComparer.Ordinal);

    internal static string NameOf(string path)
    {
        var file = System.IO.Path.GetFileName(path);
        return file[..^Suffix.Length];
    }

    static string[] ListFiles(string folder)
    {
        try
        {
            return Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*" + Suffix, SearchOption.AllDirectories)
                    .Where(f => f.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray()
                : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    static string? FindFile(string folder, string name)
    {
        string? loose = null;
        foreach (var f in ListFiles(folder))
        {
            var n = NameOf(f);
            if (n == name) return f;
            if (loose == null && string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) loose = f;
        }
        return loose;
    }

    /// <summary>The template named <paramref name="name"/>, read once and again only when its file changes; null when there is none. Safe from any thread.</summary>
    internal static TemplateEntry? Find(string folder, string name)
    {
        var path = FindFile(folder, name);
        if (path == null) return null;
        DateTime stamp;
        long length;
        try
        {
            var info = new FileInfo(path);
            stamp = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new TemplateEntry(NameOf(path), path, null, new[] { $"{System.IO.Path.GetFileName(path)}: cannot read the file: {e.Message}" });
        }
        if (Cache.TryGetValue(path, out var hit) && hit.Stamp == stamp && hit.Length == length) return hit.Entry;
        var entry = Read(path);
        Cache[path] = (stamp, length, entry);
        return entry;
    }

    static TemplateEntry Read(string path)
    {
        var errors = new ContentErrors();
        var name = NameOf(path);
        var file = System.IO.Path.GetFileName(path);
        ObjectSpec? root = null;
        if (SceneJson.ReadFile(path, errors) is { } json)
        {
            if (json.ValueKind != System.Text.Json.JsonValueKind.Object)
                errors.Add($"{file}: a template file holds one object (the template's root), not {SceneJson.Describe(json)}");
            else root = SpecReader.ReadTemplate(json, file, name, errors);
        }
        return new TemplateEntry(name, path, root, errors.Messages.ToArray());
    }
}
