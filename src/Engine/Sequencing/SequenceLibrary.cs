namespace ClinicRounds.Engine;

/// <summary>
/// The sequences of a content folder (sequences/&lt;Name&gt;.sequence.json), found by name without regard to
/// letter case. Every file is read once, on first use, on whichever thread asks first (scene builds may run
/// off the main thread), and shared read-only from then on.
/// </summary>
public sealed class SequenceLibrary
{
    public const string Suffix = ".sequence.json";

    readonly object _gate = new();
    readonly AssetFinder _assets;
    Dictionary<string, SequenceAsset>? _byName;
    string[] _problems = Array.Empty<string>();

    public string Folder { get; }
    /// <summary>The track types its files may name; register a game's extra names before the first read.</summary>
    public SequenceTrackTypes TrackTypes { get; } = new();

    internal SequenceLibrary(string folder, AssetFinder assets)
    {
        Folder = Path.GetFullPath(folder);
        _assets = assets;
    }

    /// <summary>Everything wrong in the sequence files, each naming file, track and field.</summary>
    public IReadOnlyList<string> Problems { get { Load(); return _problems; } }

    public IEnumerable<SequenceAsset> All => Load().Values.OrderBy(s => s.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The sequence of that name, or null.</summary>
    public SequenceAsset? Get(string name) => TryGet(name, out var v, out _) ? (SequenceAsset)v! : null;

    internal bool TryGet(string name, out object? value, out string? error)
    {
        var all = Load();
        value = null;
        error = null;
        if (all.TryGetValue(name, out var s)) { value = s; return true; }
        error = File.Exists(Path.Combine(Folder, name + Suffix))
            ? $"sequence '{name}' cannot be used: its file has problems"
            : $"no sequence '{name}' (no file {name}{Suffix} in {Path.GetFileName(Folder)}/)";
        return false;
    }

    internal static string NameOf(string path) => Path.GetFileName(path)[..^Suffix.Length];

    Dictionary<string, SequenceAsset> Load()
    {
        lock (_gate)
        {
            if (_byName != null) return _byName;
            var errors = new ContentErrors();
            var byName = new Dictionary<string, SequenceAsset>(StringComparer.OrdinalIgnoreCase);
            string[] files;
            try { files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Suffix).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { files = Array.Empty<string>(); }
            foreach (var path in files)
            {
                var file = Path.GetFileName(path);
                var name = NameOf(path);
                if (byName.ContainsKey(name)) { errors.Add($"{file}: sequence names match without regard to case, and {byName[name].File} has the same name"); continue; }
                if (SceneJson.ReadFile(path, errors) is not { } root) continue;
                int before = errors.Messages.Count;
                var asset = SequenceReader.Read(root, name, file, TrackTypes, _assets, errors);
                // A sequence with problems is not played half-read; scenes naming it report why.
                if (asset != null && errors.Messages.Count == before) byName[name] = asset;
            }
            _problems = errors.Messages.Distinct().ToArray();
            foreach (var p in _problems) Log.Error($"sequences: {p}");
            return _byName = byName;
        }
    }
}
