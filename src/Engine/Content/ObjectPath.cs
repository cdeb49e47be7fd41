namespace ClinicRounds.Engine;

/// <summary>
/// A reference path as written in content: names separated by '/', relative to the enclosing template instance
/// (or the scene's roots), a leading '/' for the scene's roots from anywhere, ".." for the parent, and an
/// optional "#TypeName" picking a component type.
/// </summary>
internal readonly struct ObjectPath
{
    public readonly string Text;
    public readonly bool Absolute;
    public readonly string[] Segments;
    public readonly string? TypeName;

    ObjectPath(string text, bool absolute, string[] segments, string? typeName)
    {
        Text = text; Absolute = absolute; Segments = segments; TypeName = typeName;
    }

    public static ObjectPath Parse(string text)
    {
        var body = text;
        string? typeName = null;
        int hash = body.LastIndexOf('#');
        if (hash >= 0)
        {
            typeName = body[(hash + 1)..];
            body = body[..hash];
            if (typeName.Length == 0) throw new ValueError($"path '{text}' has an empty type after '#'");
        }
        bool absolute = body.StartsWith('/');
        if (absolute) body = body[1..];
        var segments = new List<string>();
        if (body.Length > 0)
            foreach (var s in body.Split('/'))
            {
                if (s.Length == 0) throw new ValueError($"path '{text}' has an empty name");
                if (s != ".") segments.Add(s);
            }
        return new ObjectPath(text, absolute, segments.ToArray(), typeName);
    }

    /// <summary>Names an object may not have, since paths and overrides are built from them.</summary>
    public static string? CheckName(string name)
    {
        if (name.Length == 0) return "an object name cannot be empty";
        if (name is "." or "..") return $"'{name}' cannot be an object name";
        foreach (var c in name)
            if (c is '/' or '#' or ':') return $"object name '{name}' may not contain '{c}'";
        return null;
    }
}
