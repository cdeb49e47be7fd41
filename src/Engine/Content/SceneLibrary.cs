namespace ClinicRounds.Engine;

/// <summary>
/// The scenes of the content folder (scenes/&lt;Name&gt;.scene.json), with the templates and assets they use.
/// Names match without regard to letter case. Give one to a <see cref="World"/> to load scenes by name.
/// </summary>
public sealed class SceneLibrary : ISceneSource
{
    public const string Suffix = ".scene.json";

    public string ContentRoot { get; }
    public string ScenesFolder => Path.Combine(ContentRoot, "scenes");
    public AssetLibrary Assets { get; }
    public TemplateLibrary Templates { get; }
    /// <summary>The sequences scenes name and directors play (content/sequences/).</summary>
    public SequenceLibrary Sequences => Assets.Sequences;

    /// <param name="contentRoot">The content folder; <see cref="ContentPaths.Root"/> when null.</param>
    /// <param name="clips">Finds the audio clips scene fields name; the <see cref="SoundBank"/> when null.</param>
    public SceneLibrary(string? contentRoot = null, Func<string, AudioClip?>? clips = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot ?? ContentPaths.Root);
        Assets = new AssetLibrary(Path.Combine(ContentRoot, "assets"), clips);
        Templates = new TemplateLibrary(Path.Combine(ContentRoot, "templates"), Assets);
    }

    /// <summary>Scene names as their files spell them.</summary>
    public IReadOnlyList<string> SceneNames => SceneFiles(ScenesFolder).Select(NameOf).Order(StringComparer.OrdinalIgnoreCase).ToArray();

    public bool TryResolve(string name, out string canonicalName)
    {
        canonicalName = "";
        if (string.IsNullOrEmpty(name)) return false;
        // Only names of files that are there can match, so a name never reaches outside the folder.
        string? loose = null;
        foreach (var file in SceneFiles(ScenesFolder))
        {
            var n = NameOf(file);
            if (n == name) { canonicalName = n; return true; }
            if (loose == null && string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) loose = n;
        }
        if (loose == null) return false;
        canonicalName = loose;
        return true;
    }

    public object Parse(string canonicalName)
    {
        if (!TryResolve(canonicalName, out var name)) throw new SceneFileException($"scene '{canonicalName}' is not in the build");
        var errors = new ContentErrors();
        var parsed = ParseFile(Path.Combine(ScenesFolder, name + Suffix), name, errors);
        errors.ThrowIfAny();
        // Asset files are read here, off the main thread, rather than in the first build.
        _ = Assets.Problems;
        return parsed!;
    }

    public void Build(object parsed, Scene target)
    {
        if (parsed is not ParsedScene scene) throw new ArgumentException($"not a parsed scene: {parsed?.GetType().Name ?? "null"}", nameof(parsed));
        var errors = new ContentErrors();
        BuildInto(scene, target, errors);
        errors.ThrowIfAny();
    }

    // The builder touches nothing but the new scene and the locked asset and template caches.
    public bool BuildsOffMainThread => true;

    internal void BuildInto(ParsedScene scene, Scene target, ContentErrors errors)
    {
        new SceneBuilder(Assets, errors, scene.File).BuildScene(scene.Roots, target);
    }

    /// <summary>Reads a scene file and expands its templates; null when it cannot be read at all. Problems go to <paramref name="errors"/>.</summary>
    internal ParsedScene? ParseFile(string path, string name, ContentErrors errors)
    {
        var file = Path.GetFileName(path);
        if (SceneJson.ReadFile(path, errors) is not { } json) return null;
        var spec = SpecReader.ReadScene(json, file, errors);
        if (spec == null) return null;
        var expander = new PlanExpander(Templates.Folder, errors);
        var roots = new List<NodePlan>(spec.Objects.Count);
        foreach (var o in spec.Objects) roots.Add(expander.Expand(o, null));
        if (expander.Overflowed) return null;
        return new ParsedScene { Name = name, File = file, Roots = roots };
    }

    internal static string NameOf(string path) => Path.GetFileName(path)[..^Suffix.Length];

    internal static string[] SceneFiles(string folder)
    {
        try
        {
            return Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*" + Suffix).Where(f => f.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray()
                : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }
}
