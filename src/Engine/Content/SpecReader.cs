/*
 * Turns the JSON of scene and template files into SceneSpec and ObjectSpec trees without creating
 * any object. ReadScene and ReadTemplate both lead to ReadObject, which calls itself for children
 * and hands "scripts" to ReadScripts and "set" to ReadOverrides. Script types and their field
 * names are resolved here, while field values stay JSON. A returned spec can be incomplete,
 * because a bad part is reported and left out, so callers must look at the errors as well as the
 * result.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>A scene file as read: its root objects.</summary>
internal sealed class SceneSpec
{
    public required string File;
    /// <summary>
    /// Entries that could not be read are left out, so this can be shorter than the file's list.
    /// </summary>
    public readonly List<ObjectSpec> Objects = new();
}

/// <summary>
/// Reads the shape of scene and template files: keys, names, placement, script types and field names. Values
/// are kept as JSON and read when the objects are built. Reading goes on past a problem so all are reported.
/// </summary>
internal static class SpecReader
{
    /// <summary>
    /// Files must carry exactly this number, so raising it makes existing files report an
    /// unsupported format.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// Used only in the unknown-key message. Keep it in step with the switch in ReadObject and the
    /// keys ObjectFields.Read takes.
    /// </summary>
    const string ObjectKeys = "name, id, template, tag, layer, active, static, position, rotation, scale, scripts, set, children";

    /// <summary>
    /// Returns null only when the root is not an object; any other problem still yields a scene.
    /// </summary>
    public static SceneSpec? ReadScene(JsonElement root, string file, ContentErrors errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: a scene file holds one object with \"format\" and \"objects\", not {SceneJson.Describe(root)}");
            return null;
        }
        var scene = new SceneSpec { File = file };
        // Records that the key was present, not that it was right, so a wrong format is not also
        // reported as missing.
        bool format = false;
        foreach (var p in SceneJson.Properties(root, d => errors.Add($"{file}: key '{d}' is written twice")))
        {
            switch (p.Name)
            {
                case "format": format = true; CheckFormat(p.Value, file, errors); break;
                // Nothing read it: scene-wide values live on a script (RenderSettings for ambient light).
                case "settings": errors.Add($"{file}: 'settings' is not read; put scene-wide values on a script, such as RenderSettings on a root object"); break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array) { errors.Add($"{file}: 'objects' must be a list, not {SceneJson.Describe(p.Value)}"); break; }
                    int i = 0;
                    foreach (var o in p.Value.EnumerateArray())
                    {
                        // The index moves on for rejected entries too, so objects[2] is the third
                        // entry in the file.
                        var spec = ReadObject(o, file, "", $"objects[{i++}]", null, errors);
                        if (spec != null) scene.Objects.Add(spec);
                    }
                    break;
                default: errors.Add($"{file}: unknown key '{p.Name}' (a scene file has format, objects)"); break;
            }
        }
        if (!format) errors.Add($"{file}: \"format\": {Format} is missing");
        return scene;
    }

    /// <summary>A template file: one root object, named after the file unless it says otherwise.</summary>
    public static ObjectSpec? ReadTemplate(JsonElement root, string file, string templateName, ContentErrors errors)
        => ReadObject(root, file, "", templateName, templateName, errors, allowFormat: true);

    public static void CheckFormat(JsonElement v, string file, ContentErrors errors)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. The number
        // 2 and the text "1" are both refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n != Format)
            errors.Add($"{file}: format {v.GetRawText()} is not supported (this build reads format {Format})");
    }

    /// <summary>
    /// Reads one object and, through recursion, its children. The fallback labels an object that
    /// gives neither name nor template; defaultName, passed only for a template's root, becomes the
    /// actual name when the file has none.
    /// </summary>
    static ObjectSpec? ReadObject(JsonElement e, string file, string parentWhere, string fallback, string? defaultName,
        ContentErrors errors, bool allowFormat = false)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: {fallback}: expected an object, got {SceneJson.Describe(e)}");
            return null;
        }
        // Name and template are looked up before the loop because every message needs the object's
        // place, whatever the order of keys. An unnamed child with template "Bed" under "Ward" is
        // shown as "Ward/Bed".
        string? name = Text(e, "name") ?? defaultName;
        string? template = Text(e, "template");
        string shown = name ?? template ?? fallback;
        var spec = new ObjectSpec { File = file, Where = parentWhere.Length == 0 ? shown : parentWhere + "/" + shown };
        string at = ContentErrors.At(file, spec.Where);
        spec.Name = name;
        JsonElement? overrides = null;
        bool format = false;

        foreach (var p in SceneJson.Properties(e, d => errors.Add($"{at}: key '{d}' is written twice")))
        {
            var v = p.Value;
            // The catch is inside the loop, so a ValueError costs only its own key and the
            // remaining keys are still read.
            try
            {
                // Keys without a case below, such as position, are taken by ObjectFields.Read;
                // true means the key is dealt with.
                if (ObjectFields.Read(p.Name, v, spec)) continue;
                switch (p.Name)
                {
                    case "id": spec.Id = ObjectFields.Text(v); break;
                    case "template":
                        // Assigned before the test, so an empty template name is reported here and
                        // not again as an object without a name.
                        spec.Template = ObjectFields.Text(v);
                        if (spec.Template.Length == 0) throw new ValueError("'template' needs a template name");
                        break;
                    case "scripts": ReadScripts(v, spec, at, errors); break;
                    // Held until the loop ends, because "template" may be written after "set" and
                    // decides whether overrides are allowed.
                    case "set": overrides = v; break;
                    case "children":
                        if (v.ValueKind != JsonValueKind.Array) throw new ValueError($"'children' must be a list, not {SceneJson.Describe(v)}");
                        int i = 0;
                        foreach (var c in v.EnumerateArray())
                        {
                            var child = ReadObject(c, file, spec.Where, $"{spec.Where}/children[{i++}]", null, errors);
                            if (child != null) spec.Children.Add(child);
                        }
                        break;
                    // Only a template's root may carry the format. Nested calls leave allowFormat
                    // false, so there the key counts as unknown.
                    case "format" when allowFormat: format = true; CheckFormat(v, file, errors); break;
                    default: throw new ValueError($"unknown key '{p.Name}' (an object has {ObjectKeys})");
                }
            }
            catch (ValueError err) { errors.Add($"{at}: {err.Message}"); }
        }

        if (allowFormat && !format) errors.Add($"{file}: \"format\": {Format} is missing");
        // A template instance may leave out its name; a plain object may not.
        if (spec.Name == null && spec.Template == null) errors.Add($"{at}: the object has no \"name\"");
        if (overrides is { } set)
        {
            if (spec.Template == null) errors.Add($"{at}: 'set' applies only to template instances (add \"template\")");
            else ReadOverrides(set, spec, at, errors);
        }
        return spec;
    }

    /// <summary>
    /// A quiet look ahead: a missing key or a value that is not text gives null without an error.
    /// </summary>
    static string? Text(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static void ReadScripts(JsonElement v, ObjectSpec spec, string at, ContentErrors errors)
    {
        // Thrown rather than added, since ReadObject's catch puts the object's place in front.
        if (v.ValueKind != JsonValueKind.Object) throw new ValueError($"'scripts' must be an object of script types, not {SceneJson.Describe(v)}");
        var unsuffixed = new HashSet<Type>();
        foreach (var p in SceneJson.Properties(v, d => errors.Add($"{at}: script '{d}' is written twice")))
        {
            var key = p.Name;
            // A suffix lets one object carry several scripts of a type: "Light#2" looks up
            // "Light", while the whole key is kept in the spec.
            int hash = key.IndexOf('#');
            var typeName = hash < 0 ? key : key[..hash];
            if (!ContentTypes.Components.TryFind(typeName, out var type, out var error))
            {
                errors.Add($"{at}: {error ?? $"unknown script type '{typeName}'"}");
                continue;
            }
            // Private constructors count too. A type without a parameterless one is dropped here,
            // before anything is built.
            if (type!.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            {
                errors.Add($"{at}: {key}: {type.Name} has no parameterless constructor");
                continue;
            }
            // Properties has already dropped an identical key, so this catches two different
            // spellings that resolve to one type. Suffixed keys are not entered in the set.
            if (hash < 0 && !unsuffixed.Add(type))
            {
                errors.Add($"{at}: {key}: {type.Name} appears twice; name the second \"{type.Name}#2\"");
                continue;
            }
            var script = new ScriptSpec { Key = key, Type = type };
            if (p.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var f in SceneJson.Properties(p.Value, d => errors.Add($"{at}: {key}.{d}: written twice")))
                {
                    // The lenient match is left off, so the name must have the exact case. An
                    // unknown or read-only field is dropped, but the script and its other fields
                    // stay.
                    var member = SceneMembers.Find(type, f.Name, out var fieldError);
                    if (member == null) { errors.Add($"{at}: {key}.{f.Name}: {fieldError}"); continue; }
                    script.Fields.Add(new FieldSpec(member, f.Value));
                }
            }
            else if (p.Value.ValueKind != JsonValueKind.Null)
            {
                // Null is accepted and gives a script with no fields set; any other value that is
                // not an object drops the script.
                errors.Add($"{at}: {key}: expected an object of field values, got {SceneJson.Describe(p.Value)}");
                continue;
            }
            spec.Scripts.Add(script);
        }
    }

    static void ReadOverrides(JsonElement v, ObjectSpec spec, string at, ContentErrors errors)
    {
        if (v.ValueKind != JsonValueKind.Object) { errors.Add($"{at}: 'set' must be an object of \"path:Script.Field\": value, not {SceneJson.Describe(v)}"); return; }
        foreach (var p in SceneJson.Properties(v, d => errors.Add($"{at}: set '{d}' is written twice")))
        {
            var key = p.Name;
            // Splits at the first colon and the last dot. In "Lamp/Bulb:Light.Range" the colon is
            // at 9 and the dot at 15, giving "Lamp/Bulb", "Light" and "Range". The dot must be at
            // least two past the colon, so the script name is not empty, and must not end the key,
            // so the field is not either. A missing dot is -1 and fails the same test.
            int colon = key.IndexOf(':');
            int dot = key.LastIndexOf('.');
            if (colon < 0 || dot < colon + 2 || dot == key.Length - 1)
            {
                errors.Add($"{at}: set '{key}': should read \"path:Script.Field\" (an empty path is the instance itself)");
                continue;
            }
            // Unlike in ReadScripts, the script and field are only split off here, not looked up.
            // The full key is kept alongside its parts.
            spec.Overrides.Add(new OverrideSpec(key, key[..colon], key[(colon + 1)..dot], key[(dot + 1)..], p.Value));
        }
    }
}
