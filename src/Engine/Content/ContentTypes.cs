using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace ClinicRounds.Engine;

/// <summary>
/// Finds the types named in content files by simple class name among every assembly built on the engine.
/// The table is built once, on first use, and rebuilt only when a lookup misses after more assemblies have loaded.
/// </summary>
internal sealed class ContentTypes
{
    public static readonly ContentTypes Components = new(typeof(Component));
    public static readonly ContentTypes Assets = new(typeof(Asset));
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ContentTypes> Others = new();

    /// <summary>The concrete types derived from an abstract record type (state behaviours), found the same way.</summary>
    public static ContentTypes DerivedFrom(Type baseType) => Others.GetOrAdd(baseType, static t => new ContentTypes(t));

    static readonly object AppGate = new();
    static bool s_appAssembliesLoaded;

    readonly Type _base;
    readonly object _gate = new();
    Dictionary<string, List<Type>>? _byName;
    int _assemblyCount;

    ContentTypes(Type baseType) { _base = baseType; }

    /// <summary>A type by simple name ("Activity") or full name ("ClinicRounds.Game.Activity").</summary>
    public bool TryFind(string name, out Type? type, out string? error)
    {
        type = null;
        error = null;
        var table = Table(rebuildIfNewAssemblies: false);
        if (!table.TryGetValue(name, out var found))
        {
            table = Table(rebuildIfNewAssemblies: true);
            if (!table.TryGetValue(name, out found)) return false;
        }
        if (found.Count > 1)
        {
            error = $"type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return false;
        }
        type = found[0];
        return true;
    }

    Dictionary<string, List<Type>> Table(bool rebuildIfNewAssemblies)
    {
        lock (_gate)
        {
            if (_byName != null && !(rebuildIfNewAssemblies && AppDomain.CurrentDomain.GetAssemblies().Length != _assemblyCount))
                return _byName;
            LoadAppAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic || !BuiltOnEngine(asm)) continue;
                foreach (var t in TypesOf(asm))
                {
                    if (t.IsAbstract || t.ContainsGenericParameters || !_base.IsAssignableFrom(t)) continue;
                    Add(table, t.Name, t);
                    if (t.FullName is { } full) Add(table, full.Replace('+', '.'), t);
                }
            }
            _assemblyCount = assemblies.Length;
            return _byName = table;
        }
    }

    static void Add(Dictionary<string, List<Type>> table, string key, Type t)
    {
        if (!table.TryGetValue(key, out var list)) table[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;

    static bool BuiltOnEngine(Assembly asm)
        => asm == typeof(Component).Assembly || asm.GetReferencedAssemblies().Any(r => r.Name == EngineName);

    /// <summary>
    /// Assemblies next to the app that reference the engine (the game's scripts) may not be loaded yet when the
    /// first scene is read, since nothing has touched their types. Peek at their metadata and load those.
    /// </summary>
    static void LoadAppAssemblies()
    {
        lock (AppGate)
        {
            if (s_appAssembliesLoaded) return;
            s_appAssembliesLoaded = true;
            var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
            string[] files;
            try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
            catch (IOException) { return; }
            catch (UnauthorizedAccessException) { return; }
            foreach (var file in files)
            {
                if (loaded.Contains(Path.GetFileNameWithoutExtension(file))) continue;
                try
                {
                    AssemblyName? name = null;
                    using (var stream = File.OpenRead(file))
                    using (var pe = new PEReader(stream))
                    {
                        if (!pe.HasMetadata) continue;
                        var md = pe.GetMetadataReader();
                        if (!md.IsAssembly) continue;
                        bool references = md.AssemblyReferences.Any(h => md.GetString(md.GetAssemblyReference(h).Name) == EngineName);
                        if (references) name = md.GetAssemblyDefinition().GetAssemblyName();
                    }
                    if (name != null) Assembly.Load(name);
                }
                catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or InvalidOperationException)
                {
                    Log.Warning($"content types: skipped {Path.GetFileName(file)}: {e.Message}");
                }
            }
        }
    }
}
