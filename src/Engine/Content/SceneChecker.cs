namespace ClinicRounds.Engine;

/// <summary>
/// Checks a content folder before play: reads and builds every scene, every template on its own, every
/// asset file and every sequence file (binds and hook targets checked in the scenes that name them), and lists every problem (file, object path and field), including what scripts expect of the
/// built tree (animator states they play by name, children they take by index: see <see cref="ScriptExpectations"/>). Builds into scratch scenes; nothing
/// comes to life and the running world is untouched.
/// </summary>
public static class SceneChecker
{
    /// <summary>Every problem in the content folder (<see cref="ContentPaths.Root"/> when null); empty when all is well.</summary>
    public static IReadOnlyList<string> CheckAll(string? contentRoot = null) => CheckAll(new SceneLibrary(contentRoot));

    /// <summary>Every problem in the library's content folder, its clips found as the library finds them.</summary>
    public static IReadOnlyList<string> CheckAll(SceneLibrary library)
    {
        var errors = new ContentErrors();
        errors.AddRange(library.Assets.Problems);
        errors.AddRange(library.Sequences.Problems);
        CheckFolder(library, errors);

        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in SceneLibrary.SceneFiles(library.ScenesFolder))
        {
            var name = SceneLibrary.NameOf(path);
            if (seen.TryGetValue(name, out var other))
                errors.Add($"{Path.GetFileName(path)}: scene names match without regard to case, and {other} has the same name");
            else seen[name] = Path.GetFileName(path);
            CheckScene(library, path, name, errors);
        }
        foreach (var name in library.Templates.Names) CheckTemplate(library, name, errors);
        return errors.Messages.Distinct().ToArray();
    }

    /// <summary>The problems of one scene, as loading it would report them.</summary>
    public static IReadOnlyList<string> CheckScene(string sceneName, string? contentRoot = null)
    {
        var library = new SceneLibrary(contentRoot);
        var errors = new ContentErrors();
        if (!library.TryResolve(sceneName, out var name)) errors.Add($"scene '{sceneName}' is not in the build");
        else CheckScene(library, Path.Combine(library.ScenesFolder, name + SceneLibrary.Suffix), name, errors);
        return errors.Messages.Distinct().ToArray();
    }

    static void CheckScene(SceneLibrary library, string path, string name, ContentErrors errors)
        => Guard(Path.GetFileName(path), errors, () =>
        {
            var parsed = library.ParseFile(path, name, errors);
            if (parsed == null) return;
            var scene = new Scene(name) { Building = true };
            library.BuildInto(parsed, scene, errors);
            ScriptExpectations.Check(scene.Roots, Path.GetFileName(path), errors);
            SequenceChecks.Check(scene.Roots, Path.GetFileName(path), errors);
        });

    static void CheckTemplate(SceneLibrary library, string name, ContentErrors errors)
        => Guard(name + TemplateLibrary.Suffix, errors, () =>
        {
            var plan = new PlanExpander(library.Templates.Folder, errors).ExpandTemplate(name);
            if (plan == null) return;
            var root = new SceneBuilder(library.Assets, errors, plan.File).BuildDetached(plan, outer: null, scene: null);
            ScriptExpectations.Check(new[] { root }, plan.File, errors);
        });

    // A fault in a script's constructor or setter must not hide the other files' problems.
    static void Guard(string file, ContentErrors errors, Action check)
    {
        try { check(); }
        catch (Exception e) { errors.Add($"{file}: checking failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Files the loaders would skip because of their names are reported, since they were meant to be read.</summary>
    static void CheckFolder(SceneLibrary library, ContentErrors errors)
    {
        foreach (var (folder, suffix, deep) in new[] { (library.ScenesFolder, SceneLibrary.Suffix, false), (library.Templates.Folder, TemplateLibrary.Suffix, true), (library.Assets.Folder, AssetLibrary.Suffix, false), (library.Sequences.Folder, SequenceLibrary.Suffix, false) })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var f in Directory.GetFiles(folder, "*.json", deep ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
                if (!f.EndsWith(suffix, StringComparison.Ordinal))
                    errors.Add($"{Path.GetRelativePath(folder, f)}: not read: files in {Path.GetFileName(folder)}/ end in \"{suffix}\"");
        }
        // A template is found by its name alone, wherever it sits under templates/.
        foreach (var same in library.Templates.Files.GroupBy(TemplateLibrary.NameOf, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1))
            errors.Add($"{string.Join(" and ", same.Select(f => Path.GetRelativePath(library.Templates.Folder, f)))}: two templates named '{same.Key}' (names match without regard to case or folder)");
    }
}
