/*
 * Turns a folder of JSON asset files into one in-memory list and answers lookups by type and name
 * from it. The first lookup, listing or request for problems runs Load, which works in two passes
 * under a lock: ReadFile and ReadAssets create an empty object for each named asset, then the
 * fields are filled in and each asset's Loaded hook runs. Bad content becomes a message in
 * Problems, and loading carries on with the rest. Resolve is the general entry point, sending
 * audio clips and sequences to their own finders and other asset types to FindIn.
 */
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// Named shared data (materials, animator controllers...) read from content/assets/*.assets.json:
/// <c>{"format": 1, "assets": {"Material": {"Brick": {"Color": "#aa5533"}}}}</c>. Scene fields of an asset type
/// name one. Read once, on first use; an asset may name other assets of any file.
/// </summary>
public sealed class AssetLibrary
{
    public const string Suffix = ".assets.json";

    /// <summary>
    /// Held for the whole load, so a second thread asking meanwhile waits for the finished list
    /// instead of building its own.
    /// </summary>
    readonly object _gate = new();
    /// <summary>
    /// Null until the load has finished, which is how Load knows whether to run. Once published the
    /// list must not change, because lookups walk it outside the lock.
    /// </summary>
    List<(Type Type, string Name, Asset Asset, string File)>? _entries;
    string[] _problems = Array.Empty<string>();

    public string Folder { get; }

    /// <param name="clips">Finds audio clips by name (called from the background loader too); the <see cref="SoundBank"/> when null.</param>
    public AssetLibrary(string folder, Func<string, AudioClip?>? clips = null)
    {
        // Made absolute so that a later change of working directory cannot redirect the load,
        // which happens on first use. The sequences folder is its sibling: content/assets gives
        // content/sequences.
        Folder = Path.GetFullPath(folder);
        Clips = clips ?? SoundBank.Get;
        Sequences = new SequenceLibrary(Path.Combine(Path.GetDirectoryName(Folder) ?? Folder, "sequences"), Resolve);
    }

    /// <summary>The sequences beside the asset folder (content/sequences/), which scene fields name like assets.</summary>
    public SequenceLibrary Sequences { get; }

    /// <summary>Where fields of type AudioClip find their clip.</summary>
    public Func<string, AudioClip?> Clips { get; }

    /// <summary>Everything wrong in the asset files (each message names file, asset and field).</summary>
    public IReadOnlyList<string> Problems { get { Load(); return _problems; } }

    /// <summary>
    /// Includes assets that had field errors or whose Loaded threw; they stay in the list with
    /// whatever was set.
    /// </summary>
    public IEnumerable<Asset> All => Load().Select(e => e.Asset);

    /// <summary>The asset of type T (or derived) with that name, matched without regard to letter case; null when there is none.</summary>
    public T? Get<T>(string name) where T : Asset
        => TryFind(typeof(T), name, out var v, out _) ? (T)v! : null;

    /// <summary>A named value for a field of type <paramref name="type"/>: an asset, or an audio clip through <see cref="Clips"/>.</summary>
    internal bool Resolve(Type type, string name, out object? value, out string? error)
    {
        // Clips and sequences are tested before the general asset case, because the entries read
        // from the asset files hold neither.
        if (type == typeof(AudioClip)) return AudioClips.TryGet(Clips, name, out value, out error);
        if (type == typeof(SequenceAsset)) return Sequences.TryGet(name, out value, out error);
        if (typeof(Asset).IsAssignableFrom(type)) return TryFind(type, name, out value, out error);
        value = null;
        error = $"{ValueReader.TypeName(type)} is not an asset type: write its fields as an object";
        return false;
    }

    internal bool TryFind(Type type, string name, out object? value, out string? error)
        => FindIn(Load(), type, name, out value, out error);

    /// <summary>
    /// Searches the list it is handed rather than calling Load, so field references can be resolved
    /// while the load is still running; going through Load then would re-enter the lock on the same
    /// thread, find no entries and start over.
    /// </summary>
    static bool FindIn(List<(Type Type, string Name, Asset Asset, string File)> entries, Type type, string name, out object? value, out string? error)
    {
        value = null;
        error = null;
        Asset? exact = null, loose = null;
        int looseCount = 0;
        foreach (var e in entries)
        {
            // Asking for a base type also considers its derived types.
            if (!type.IsAssignableFrom(e.Type)) continue;
            // Two exact matches are possible when sibling types share a name: each alone finds its
            // own 'Brick', but a lookup by their common base type is ambiguous and fails.
            if (e.Name == name) { if (exact != null) { error = $"asset name '{name}' is ambiguous among {ValueReader.TypeName(type)} assets"; return false; } exact = e.Asset; }
            else if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) { loose ??= e.Asset; looseCount++; }
        }
        // An exact match beats names that differ only in case. Without one, a single loose match
        // is accepted, while two or more are refused rather than picking by file order.
        if (exact == null && looseCount > 1) { error = $"asset name '{name}' is ambiguous among {ValueReader.TypeName(type)} assets"; return false; }
        value = exact ?? loose;
        if (value == null) error = $"no {ValueReader.TypeName(type)} asset named '{name}'";
        return value != null;
    }

    List<(Type Type, string Name, Asset Asset, string File)> Load()
    {
        lock (_gate)
        {
            if (_entries != null) return _entries;
            var errors = new ContentErrors();
            var entries = new List<(Type Type, string Name, Asset Asset, string File)>();
            // Objects waiting for their fields, in the order they were created. An asset's Loaded
            // runs right after its own fields are set, so assets later in this list are still
            // unfilled at that point, even if it refers to them.
            var pending = new List<(Asset Asset, JsonElement Fields, string File)>();
            foreach (var path in Files())
            {
                var file = Path.GetFileName(path);
                if (SceneJson.ReadFile(path, errors) is not { } root) continue;
                ReadFile(root, file, entries, pending, errors);
            }
            // Fields are read once every asset exists, so assets can name each other in any order.
            var reader = new ValueReader(null, (Type t, string n, out object? v, out string? err) =>
                t == typeof(AudioClip) ? AudioClips.TryGet(Clips, n, out v, out err)
                : typeof(Asset).IsAssignableFrom(t) ? FindIn(entries, t, n, out v, out err)
                : Fail(t, out v, out err));
            foreach (var (asset, fields, file) in pending)
            {
                string at = $"{file}: {asset.GetType().Name} '{asset.Name}'";
                foreach (var p in SceneJson.Properties(fields, d => errors.Add($"{at}: {d}: written twice")))
                {
                    // Lookups use the name stored from the key, so a different Name set here would
                    // make the asset report a name it cannot be found by.
                    if (p.Name == "Name") { errors.Add($"{at}: Name: the asset's name is its key"); continue; }
                    var member = SceneMembers.Find(asset.GetType(), p.Name, out var fieldError);
                    if (member == null) { errors.Add($"{at}: {p.Name}: {fieldError}"); continue; }
                    // A field that fails is reported and skipped, and the asset's other fields are
                    // still read.
                    try { member.Set(asset, reader.Read(p.Value, member.Type, null)); }
                    catch (ValueError e) { errors.Add($"{at}: {p.Name}{e.Suffix}: {e.Message}"); }
                    catch (System.Reflection.TargetInvocationException e) { errors.Add($"{at}: {p.Name}: {e.InnerException?.Message ?? e.Message}"); }
                }
                try { asset.Loaded(); }
                catch (Exception e) { errors.Add($"{at}: failed to load: {e.Message}"); }
            }
            _problems = errors.Messages.Distinct().ToArray();
            foreach (var p in _problems) Log.Error($"assets: {p}");
            // Assigned last, after the problems, so a failure that escapes the load leaves it null
            // and the next call tries again.
            return _entries = entries;
        }
    }

    static bool Fail(Type t, out object? v, out string? err)
    {
        v = null;
        err = $"{ValueReader.TypeName(t)} is not an asset type: write its fields as an object";
        return false;
    }

    /// <summary>
    /// Ordinal order makes the load order the same on every machine, which decides which of two
    /// clashing assets keeps the name. A missing or unreadable folder counts as empty and adds no
    /// problem.
    /// </summary>
    IEnumerable<string> Files()
    {
        try
        {
            return Directory.Exists(Folder)
                ? Directory.GetFiles(Folder, "*" + Suffix).Order(StringComparer.Ordinal).ToArray()
                : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    static void ReadFile(JsonElement root, string file, List<(Type Type, string Name, Asset Asset, string File)> entries,
        List<(Asset, JsonElement, string)> pending, ContentErrors errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: an asset file holds one object with \"format\" and \"assets\", not {SceneJson.Describe(root)}");
            return;
        }
        // A missing or wrong format is only reported; the file's assets are read all the same.
        bool format = false;
        foreach (var p in SceneJson.Properties(root, d => errors.Add($"{file}: key '{d}' is written twice")))
        {
            switch (p.Name)
            {
                case "format": format = true; SpecReader.CheckFormat(p.Value, file, errors); break;
                case "assets": ReadAssets(p.Value, file, entries, pending, errors); break;
                default: errors.Add($"{file}: unknown key '{p.Name}' (an asset file has format, assets)"); break;
            }
        }
        if (!format) errors.Add($"{file}: \"format\": {SpecReader.Format} is missing");
    }

    static void ReadAssets(JsonElement v, string file, List<(Type Type, string Name, Asset Asset, string File)> entries,
        List<(Asset, JsonElement, string)> pending, ContentErrors errors)
    {
        if (v.ValueKind != JsonValueKind.Object) { errors.Add($"{file}: 'assets' must be an object of asset types, not {SceneJson.Describe(v)}"); return; }
        foreach (var group in SceneJson.Properties(v, d => errors.Add($"{file}: asset type '{d}' is written twice")))
        {
            if (!ContentTypes.Assets.TryFind(group.Name, out var type, out var typeError))
            {
                errors.Add($"{file}: {typeError ?? $"unknown asset type '{group.Name}'"}");
                continue;
            }
            if (type == typeof(SequenceAsset)) { errors.Add($"{file}: {group.Name}: sequences are files of their own, sequences/<Name>{SequenceLibrary.Suffix}"); continue; }
            if (group.Value.ValueKind != JsonValueKind.Object) { errors.Add($"{file}: {group.Name}: expected an object of named assets, got {SceneJson.Describe(group.Value)}"); continue; }
            foreach (var a in SceneJson.Properties(group.Value, d => errors.Add($"{file}: {group.Name} '{d}' is written twice")))
            {
                string at = $"{file}: {type!.Name} '{a.Name}'";
                if (a.Name.Length == 0) { errors.Add($"{file}: {type.Name}: an asset name cannot be empty"); continue; }
                if (a.Value.ValueKind != JsonValueKind.Object) { errors.Add($"{at}: expected an object of field values, got {SceneJson.Describe(a.Value)}"); continue; }
                // Names clash regardless of case, but only when one type is assignable to the
                // other; unrelated types may share one. With no clash the default tuple comes
                // back, so its null Asset is the test below. The asset read first keeps the name.
                var clash = entries.FirstOrDefault(e => string.Equals(e.Name, a.Name, StringComparison.OrdinalIgnoreCase)
                                                     && (e.Type.IsAssignableFrom(type) || type.IsAssignableFrom(e.Type)));
                if (clash.Asset != null) { errors.Add($"{at}: the name is already used by {clash.Type.Name} '{clash.Name}' in {clash.File}"); continue; }
                Asset asset;
                // Accepts a non-public parameterless constructor. An exception thrown inside it
                // arrives wrapped, so the inner message is the one reported.
                try { asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!; }
                catch (Exception e) { errors.Add($"{at}: cannot be created: {(e as System.Reflection.TargetInvocationException)?.InnerException?.Message ?? e.Message}"); continue; }
                asset.Name = a.Name;
                // Registered before its fields are read, which lets assets refer to each other in
                // a circle.
                entries.Add((type, a.Name, asset, file));
                pending.Add((asset, a.Value, file));
            }
        }
    }
}
