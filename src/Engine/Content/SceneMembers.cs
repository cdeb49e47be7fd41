using System.Collections.Concurrent;
using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>A field or property that content files may set.</summary>
internal sealed class SceneMember
{
    public readonly string Name;
    public readonly Type Type;
    /// <summary>Public but not settable (a readonly field, a get-only property): named in the error instead of "unknown".</summary>
    public readonly bool ReadOnly;
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public SceneMember(FieldInfo f, bool readOnly) { Name = f.Name; Type = f.FieldType; _field = f; ReadOnly = readOnly; }
    public SceneMember(PropertyInfo p, bool readOnly) { Name = p.Name; Type = p.PropertyType; _property = p; ReadOnly = readOnly; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The settable members of a type: public instance fields, public settable properties, and non-public ones
/// marked <see cref="SceneFieldAttribute"/>. A member hidden by a derived one of the same name is not reachable.
/// </summary>
internal static class SceneMembers
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, SceneMember>> Cache = new();

    public static IReadOnlyDictionary<string, SceneMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>The member to set, or an error such as "unknown field (did you mean 'Cash'?)".</summary>
    /// <param name="lenient">Also take a name whose first letter differs in case only, when exactly one member matches so.</param>
    public static SceneMember? Find(Type type, string name, out string? error, bool lenient = false)
    {
        var members = Of(type);
        if (!members.TryGetValue(name, out var m) && lenient && name.Length > 0)
        {
            var flipped = (char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) : char.ToUpperInvariant(name[0])) + name[1..];
            members.TryGetValue(flipped, out m);
        }
        if (m != null)
        {
            error = m.ReadOnly ? "read-only" : null;
            return m.ReadOnly ? null : m;
        }
        var settable = members.Where(kv => !kv.Value.ReadOnly).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList();
        var near = settable.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
                   ?? settable.Select(k => (k, d: Distance(k, name))).Where(x => x.d <= 2 && x.d < name.Length).OrderBy(x => x.d).Select(x => x.k).FirstOrDefault();
        error = near != null ? $"unknown field (did you mean '{near}'?)" : "unknown field";
        return null;
    }

    /// <summary>Edit distance ignoring case, for suggesting the field a typo meant.</summary>
    static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant(); b = b.ToLowerInvariant();
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static Dictionary<string, SceneMember> Collect(Type type)
    {
        var result = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.Name.Contains('<') || result.ContainsKey(f.Name)) continue;
                bool marked = f.IsDefined(typeof(SceneFieldAttribute), true);
                if (!f.IsPublic && !marked) continue;
                result[f.Name] = new SceneMember(f, readOnly: f.IsInitOnly || f.IsLiteral);
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || result.ContainsKey(p.Name)) continue;
                bool marked = p.IsDefined(typeof(SceneFieldAttribute), true);
                bool publicGet = p.GetMethod is { IsPublic: true };
                if (!marked && !publicGet) continue;
                var setter = p.SetMethod;
                bool settable = setter != null && (setter.IsPublic || marked);
                result[p.Name] = new SceneMember(p, readOnly: !settable);
            }
        }
        return result;
    }
}
