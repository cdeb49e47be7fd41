using System.Numerics;
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// The keys of an object itself that a file may write on the object and, through "set", on an object inside a
/// template instance. One reader for both, so a value means the same and fails the same way in either place.
/// </summary>
internal static class ObjectFields
{
    public const string Names = "name, tag, layer, active, static, position, rotation, scale";

    /// <summary>Reads <paramref name="key"/> into <paramref name="spec"/>; false when it is not one of <see cref="Names"/>. Throws <see cref="ValueError"/>.</summary>
    public static bool Read(string key, JsonElement v, ObjectSpec spec)
    {
        switch (key)
        {
            case "name":
                var name = Text(v);
                spec.Name = ObjectPath.CheckName(name) is { } bad ? throw new ValueError(bad) : name;
                return true;
            case "tag":
                var tag = Text(v);
                spec.Tag = tag.Length > 0 ? tag : throw new ValueError("'tag' cannot be empty");
                return true;
            case "layer":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var layer) || layer is < 0 or > 31)
                    throw new ValueError($"'layer' must be a whole number from 0 to 31, not {v.GetRawText()}");
                spec.Layer = layer;
                return true;
            case "active":
                spec.Active = Flag(v, key);
                return true;
            case "static":
                spec.Static = Flag(v, key);
                return true;
            case "position": spec.Position = Vector(v, key); return true;
            case "rotation": spec.Rotation = Vector(v, key); return true;
            case "scale":
                spec.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(Number(v, key)) : Vector(v, key);
                return true;
            default:
                return false;
        }
    }

    static bool Flag(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ValueError($"'{key}' must be true or false, not {SceneJson.Describe(v)}"),
    };

    public static string Text(JsonElement v)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ValueError($"expected text, got {SceneJson.Describe(v)}");

    static float Number(JsonElement v, string key)
    {
        try { return ValueReader.Finite(v); }
        catch (ValueError e) { throw new ValueError($"{key}{e.Suffix}: {e.Message}"); }
    }

    static Vector3 Vector(JsonElement v, string key)
    {
        try { var n = ValueReader.Numbers(v, 3, 3, typeof(Vector3)); return new Vector3(n[0], n[1], n[2]); }
        catch (ValueError e) { throw new ValueError($"{key}{e.Suffix}: {e.Message}"); }
    }
}
