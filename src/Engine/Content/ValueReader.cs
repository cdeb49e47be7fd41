/*
 * Reads JSON values as .NET values of a wanted type while object trees and assets are built. Read
 * picks a branch by the target type and calls itself again for nullable types, list elements and
 * record fields. A bad value throws a ValueError, and each level it passes through adds its own
 * step with Under, so the message can point at the exact place. Hook calls are the exception: a
 * failing call is put in Deferred and reading goes on, so whoever calls Read must look there
 * afterwards too. Object paths are looked up through the resolver, and named assets through the
 * finder.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>Finds the object a reference path names while a tree is built.</summary>
internal interface IReferenceResolver
{
    /// <summary>The object, or null when the path cannot be checked here (a template checked on its own). Throws <see cref="ValueError"/>.</summary>
    SceneObject? Resolve(ObjectPath path, NodePlan? context);
}

/// <summary>
/// Returns true with the asset in value. On false the error may be null, and the reader then words
/// its own "no such asset" message.
/// </summary>
internal delegate bool AssetFinder(Type type, string name, out object? value, out string? error);

/// <summary>
/// Turns a JSON value into a value of a field's type: numbers, text, enums, colours, vectors, lists, plain
/// records, assets by name, object and component references, and wired hook calls.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Null when asset files are read. Refs() then throws for object references, component
    /// references and hooks alike.
    /// </summary>
    readonly IReferenceResolver? _refs;
    /// <summary>
    /// Asked only for JSON text whose target is a class that no earlier branch of Read has claimed.
    /// Sprites written as text do not get here.
    /// </summary>
    readonly AssetFinder _assets;

    /// <summary>Problems in single hook calls; the rest of the hook is still wired so every call gets checked.</summary>
    public readonly List<ValueError> Deferred = new();

    public ValueReader(IReferenceResolver? refs, AssetFinder assets) { _refs = refs; _assets = assets; }

    /// <summary>
    /// The order of the branches matters: special types come first, and the asset and record
    /// readers at the end take what is left. A null result means either a JSON null or a reference
    /// the resolver could not check. The context is only handed on to the resolver, and existing is
    /// used by hooks alone.
    /// </summary>
    public object? Read(JsonElement v, Type t, NodePlan? context, object? existing = null)
    {
        // Handled before all else, so the branches below need not expect a JSON null. For an int?
        // field null is a value; for an int field it is an error.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || Nullable.GetUnderlyingType(t) != null) return null;
            throw new ValueError($"null is not {What(t)}");
        }
        // A boxed int? is the same as a boxed int, so the inner type's result can be returned as
        // it is.
        if (Nullable.GetUnderlyingType(t) is { } inner) return Read(v, inner, context);

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(v, t);
        if (t == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected(v, t) };
        if (t.IsEnum) return ReadEnum(v, t);
        if (IsInteger(t)) return ReadInteger(v, t);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ReadReal(v, t);
        if (t == typeof(Color)) return ReadColor(v);
        if (t == typeof(Vector2)) { var n = Numbers(v, 2, 2, t); return new Vector2(n[0], n[1]); }
        if (t == typeof(Vector3)) { var n = Numbers(v, 3, 3, t); return new Vector3(n[0], n[1], n[2]); }
        if (t == typeof(Vector4)) { var n = Numbers(v, 4, 4, t); return new Vector4(n[0], n[1], n[2], n[3]); }
        // Written as three Euler angles, not as the four components of the quaternion.
        if (t == typeof(Quaternion)) { var n = Numbers(v, 3, 3, t); return Rotation.Euler(n[0], n[1], n[2]); }

        if (t == typeof(SceneObject)) return ResolveObject(v, t, context);
        // Kept apart from other components because the path alone says which transform is meant,
        // so a '#Type' part is refused. An object that cannot be resolved here gives null.
        if (t == typeof(Transform))
        {
            var path = PathOf(v, t);
            if (path.TypeName != null) throw new ValueError($"a Transform reference takes no '#{path.TypeName}'");
            return Refs().Resolve(path, context)?.Transform;
        }
        // Must come before the asset and record branches, which would otherwise treat a hook class
        // as an ordinary class. Only this branch passes on the existing value.
        if (typeof(EventHook).IsAssignableFrom(t)) return ReadHook(v, t, context, existing);
        // Text in an interface field is taken as the path of an object with a component of that
        // interface. Any other JSON for an interface falls through to the refusal below.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && v.ValueKind == JsonValueKind.String))
            return ResolveComponent(v, t, context);

        if (t.IsArray)
        {
            // Only one-dimensional arrays are built. An int[][] still works, since its elements
            // are arrays read by the same branch, but an int[,] is refused.
            if (t.GetArrayRank() != 1) throw new ValueError($"{TypeName(t)} fields are not supported");
            var elem = t.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw Expected(v, t);
            var array = Array.CreateInstance(elem, v.GetArrayLength());
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // The index is added as the error passes up, so a bad third element is reported
                // under [2].
                try { array.SetValue(Read(e, elem, context), i); }
                catch (ValueError err) { throw err.Under($"[{i}]"); }
                i++;
            }
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Expected(v, t);
            // The element type is known only at run time, so the list is filled through the
            // untyped IList. A null for a value type element is already refused by Read before it
            // gets to Add.
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                try { list.Add(Read(e, elem, context)); }
                catch (ValueError err) { throw err.Under($"[{i}]"); }
                i++;
            }
            return list;
        }

        // Stops types that would otherwise reach the asset or record reader. Numbers and bool have
        // returned by now, so the primitive test catches leftovers such as char. Without the
        // dictionary test, a Dictionary would be built as a record, with its properties taken for
        // fields.
        if (t == typeof(object) || t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t.IsInterface
            || t.ContainsGenericParameters || typeof(System.Collections.IDictionary).IsAssignableFrom(t))
            throw new ValueError($"{TypeName(t)} fields cannot be set from a file");

        // Placed before the asset lookup, so text in a sprite field means a shape or a ".png"
        // path, not an asset name.
        if (t == typeof(Sprite)) return ReadSprite(v, context);

        // Text names an asset only for classes. A struct written as text matches neither this test
        // nor the record test below, and ends in the "expected" error.
        if (v.ValueKind == JsonValueKind.String && !t.IsValueType)
        {
            var name = v.GetString()!;
            if (_assets(t, name, out var asset, out var error)) return asset;
            throw new ValueError(error ?? $"no {TypeName(t)} asset named '{name}'");
        }
        if (v.ValueKind == JsonValueKind.Object) return ReadRecord(v, t, context);
        throw Expected(v, t);
    }

    // ---- plain values ------------------------------------------------------------------------------

    static bool IsInteger(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
           || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// ulong is read on its own because its upper half does not fit in a long. The other types go
    /// through long and are then narrowed with a check: 300 for a byte field parses as a long,
    /// overflows in ChangeType and is reported as out of range. A fraction such as 1.5 fails
    /// earlier, as not being a whole number.
    /// </summary>
    static object ReadInteger(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(v, t);
        try
        {
            if (t == typeof(ulong))
                return v.TryGetUInt64(out var u) ? u : throw Expected(v, t);
            if (!v.TryGetInt64(out var l)) throw Expected(v, t);
            return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw new ValueError($"{v.GetRawText()} is out of range for {TypeName(t)}"); }
    }

    /// <summary>
    /// decimal is read straight from the text, because going through double would lose digits. The
    /// other two are checked for infinity after the conversion.
    /// </summary>
    static object ReadReal(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(v, t);
        if (t == typeof(decimal)) return v.TryGetDecimal(out var m) ? m : throw OutOfRange(v, t);
        // Boxed separately: a conditional would box both as double.
        if (t == typeof(float)) return Finite(v);
        var d = v.GetDouble();
        return double.IsFinite(d) ? d : throw OutOfRange(v, t);
    }

    /// <summary>A number as a float. One beyond the float range is an error: it would load as an infinity and, say, make a label vanish.</summary>
    public static float Finite(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(v, typeof(float));
        // The check has to follow the cast: 1e39 is finite as a double but becomes an infinity as
        // a float.
        var f = (float)v.GetDouble();
        return float.IsFinite(f) ? f : throw OutOfRange(v, typeof(float));
    }

    static ValueError OutOfRange(JsonElement v, Type t)
        => new($"{v.GetRawText()} is out of range for {TypeName(t)}" + (t == typeof(float) ? " (at most about ±3.4e38)" : ""));

    static object ReadEnum(JsonElement v, Type t)
    {
        // Flags enums skip the IsDefined test at the end, since a combination such as 1 | 2 need
        // not have a name of its own.
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        object value;
        if (v.ValueKind == JsonValueKind.String)
        {
            // Enum.TryParse also accepts digits in text, so "3" or "-1" is turned down here. A
            // numeric value must be written as a JSON number.
            var s = v.GetString()!;
            // The exact name first: two names may differ in case alone.
            if (s.Length == 0 || char.IsDigit(s[0]) || s[0] == '-'
                || !(Enum.TryParse(t, s, ignoreCase: false, out var parsed) || Enum.TryParse(t, s, ignoreCase: true, out parsed)))
                throw Expected(v, t);
            value = parsed!;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) value = Enum.ToObject(t, n);
        else throw Expected(v, t);
        // Catches numbers that match no member. TryParse and ToObject both accept such values
        // without complaint.
        if (!flags && !Enum.IsDefined(t, value)) throw Expected(v, t);
        return value;
    }

    /// <summary>
    /// Text is read as a hex colour, an array as three or four numbers. With three, alpha is 1, so
    /// [1, 0.5, 0] is opaque.
    /// </summary>
    static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) ? c : throw Expected(v, typeof(Color));
        var n = Numbers(v, 3, 4, typeof(Color));
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }

    /// <summary>
    /// The length check is what lets callers index the result without testing it. A wrong kind or
    /// count is reported for the whole value, so [1, 2, 3] for a Vector2 gives "expected [x, y]",
    /// while a number too large for a float is reported under its own index.
    /// </summary>
    public static float[] Numbers(JsonElement v, int min, int max, Type t)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(v, t);
        int count = v.GetArrayLength();
        if (count < min || count > max) throw Expected(v, t);
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Expected(v, t);
            try { result[i] = Finite(e); }
            catch (ValueError err) { throw err.Under($"[{i}]"); }
            i++;
        }
        return result;
    }

    /// <summary>
    /// Starts from a default instance and sets only the members the JSON names, so the others keep
    /// what the constructor gave them. A struct stays boxed in target throughout, so that each
    /// member is set on the same copy.
    /// </summary>
    object ReadRecord(JsonElement v, Type t, NodePlan? context)
    {
        if (t.IsAbstract) return ReadDerived(v, t, context);
        object target;
        if (t.IsValueType) target = Activator.CreateInstance(t)!;
        else
        {
            // A non-public constructor will do here, unlike for hooks, which need a public one.
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new ValueError($"{TypeName(t)} has no parameterless constructor");
            target = Invoke(() => ctor.Invoke(null), t);
        }
        // Remembers the first repeated key. It is thrown after the loop, so an unknown member or a
        // bad value is reported ahead of it.
        string? duplicate = null;
        foreach (var p in SceneJson.Properties(v, d => duplicate ??= d))
        {
            // Plain records are often written in lower camel case ({"shape": "Circle"}); scripts' fields are not.
            var member = SceneMembers.Find(t, p.Name, out var error, lenient: true) ?? throw new ValueError(error!, "." + p.Name);
            object? value;
            // The new object may have made its own hook in its constructor. Passing it in makes
            // the wired calls join that hook.
            try { value = Read(p.Value, member.Type, context, ExistingHook(member, target)); }
            catch (ValueError e) { throw e.Under("." + p.Name); }
            // Reflection wraps what a setter throws, so the inner message is the one worth
            // showing.
            try { member.Set(target, value); }
            catch (TargetInvocationException e) { throw new ValueError(e.InnerException?.Message ?? e.Message, "." + p.Name); }
        }
        if (duplicate != null) throw new ValueError($"key '{duplicate}' is written twice");
        // Runs only once all fields are set, so Loaded can rely on them. An asset written inline
        // inside another is loaded before the outer one.
        if (target is Asset asset) Invoke(() => { asset.Loaded(); return asset; }, t);
        return target;
    }

    /// <summary>A value of an abstract type written as its concrete type's name over its fields: <c>{"m_AnimatorSetBool": {"BoolString": "Sit"}}</c>.</summary>
    object ReadDerived(JsonElement v, Type t, NodePlan? context)
    {
        // Exactly one key is allowed, and it names the concrete type. {} counts 0 and an object
        // with two keys counts 2, so both are refused with a hint at the right form.
        JsonProperty? only = null;
        int count = 0;
        foreach (var p in v.EnumerateObject()) { only = p; count++; }
        if (count != 1 || only is not { } entry)
            throw new ValueError($"{TypeName(t)} is abstract: write {{\"TypeName\": {{ fields }}}} with one of its concrete types");
        // The name is looked up only among types derived from the wanted one, so the result fits
        // the field.
        if (!ContentTypes.DerivedFrom(t).TryFind(entry.Name, out var concrete, out var error) || concrete == null)
            throw new ValueError(error ?? $"unknown {TypeName(t)} type '{entry.Name}'");
        if (entry.Value.ValueKind != JsonValueKind.Object) throw new ValueError($"expected an object of {entry.Name}'s fields, got {SceneJson.Describe(entry.Value)}", "." + entry.Name);
        try { return ReadRecord(entry.Value, concrete, context); }
        catch (ValueError e) { throw e.Under("." + entry.Name); }
    }

    /// <summary>The hook already on <paramref name="target"/>, so wired calls join the one its code listens on. Other members are not read: a getter may do work.</summary>
    public static object? ExistingHook(SceneMember member, object target)
        => typeof(EventHook).IsAssignableFrom(member.Type) ? member.Get(target) : null;

    /// <summary>A sprite written inline: a shape name ("Circle"), a texture path ("textures/x.png") or an object of its fields.</summary>
    object ReadSprite(JsonElement v, NodePlan? context)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            if (text.Length == 0) throw Expected(v, typeof(Sprite));
            // Without the digit test, "2" would pick a shape by its number. The sprite keeps the
            // text as written for its name, so "circle" finds the shape but stays in lower case.
            if (!char.IsDigit(text[0]) && Enum.TryParse<SpriteShape>(text, ignoreCase: true, out var shape) && Enum.IsDefined(shape))
                return new Sprite(text, shape);
            // "textures/x.png" gives a sprite named "x" whose Texture is the whole path.
            if (text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return new Sprite(Path.GetFileNameWithoutExtension(text)) { Texture = text };
            throw new ValueError($"expected a sprite: one of {string.Join(", ", Enum.GetNames<SpriteShape>())}, a \".png\" path or an object like {{\"shape\": \"RoundedRect\", \"cornerRadius\": 12}}, got {SceneJson.Describe(v)}");
        }
        if (v.ValueKind == JsonValueKind.Object) return ReadRecord(v, typeof(Sprite), context);
        throw Expected(v, typeof(Sprite));
    }

    /// <summary>
    /// Runs code of the created type and turns its failures into a ValueError, so they are reported
    /// like any bad value. Constructors called by reflection arrive wrapped, hence the first catch;
    /// Loaded is called directly and lands in the second. A ValueError passes through untouched.
    /// </summary>
    static object Invoke(Func<object> make, Type t)
    {
        try { return make(); }
        catch (TargetInvocationException e) { throw new ValueError($"{TypeName(t)} failed: {e.InnerException?.Message ?? e.Message}"); }
        catch (Exception e) when (e is not ValueError) { throw new ValueError($"{TypeName(t)} failed: {e.Message}"); }
    }

    // ---- references ------------------------------------------------------------------------------

    IReferenceResolver Refs() => _refs ?? throw new ValueError("asset files cannot refer to scene objects");

    static ObjectPath PathOf(JsonElement v, Type t)
        => v.ValueKind == JsonValueKind.String ? ObjectPath.Parse(v.GetString()!) : throw Expected(v, t);

    SceneObject? ResolveObject(JsonElement v, Type t, NodePlan? context)
    {
        var path = PathOf(v, t);
        if (path.TypeName != null) throw new ValueError($"a SceneObject reference takes no '#{path.TypeName}'");
        return Refs().Resolve(path, context);
    }

    /// <summary>
    /// When the object cannot be resolved here, the component cannot be checked either, and the
    /// result is null instead of an error.
    /// </summary>
    object? ResolveComponent(JsonElement v, Type t, NodePlan? context)
    {
        var path = PathOf(v, t);
        var obj = Refs().Resolve(path, context);
        if (obj == null) return null;
        return ComponentOn(obj, path, t);
    }

    /// <summary>
    /// Without '#Type' the field's own type is looked for on the object. With it, the named type is
    /// looked for instead, and it must fit the field. That lets a field of a base or interface type
    /// say which component it means.
    /// </summary>
    static Component ComponentOn(SceneObject obj, ObjectPath path, Type wanted)
    {
        var type = wanted;
        if (path.TypeName != null)
        {
            type = FindComponentType(path.TypeName);
            if (!wanted.IsAssignableFrom(type)) throw new ValueError($"{type.Name} is not {What(wanted)}");
        }
        return obj.GetComponent(type) ?? throw new ValueError($"object '{obj.Path}' has no {TypeName(type)}");
    }

    static Type FindComponentType(string name)
    {
        if (ContentTypes.Components.TryFind(name, out var type, out var error)) return type!;
        throw new ValueError(error ?? $"unknown script type '{name}'");
    }

    // ---- hooks -----------------------------------------------------------------------------------

    object? ReadHook(JsonElement v, Type t, NodePlan? context, object? existing)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ValueError($"expected a list of calls like [{{\"to\": \"Path\", \"call\": \"Type.Operation\"}}], got {SceneJson.Describe(v)}");
        // Called only for its exception: an asset file may not hold a hook, not even an empty list
        // of calls.
        Refs();
        EventHook hook;
        // An existing hook of a fitting type is reused, because code may already listen on it. A
        // new one is made only when there is none.
        if (existing is EventHook e && t.IsInstanceOfType(e)) hook = e;
        else if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null) throw new ValueError($"{TypeName(t)} cannot be created from a file");
        else hook = (EventHook)Invoke(() => Activator.CreateInstance(t)!, t);
        var valueType = HookValueType(t);
        int i = 0;
        foreach (var callJson in v.EnumerateArray())
        {
            // One bad call does not stop the others from being wired. Since nothing is thrown
            // further, the outer levels add no step to this error's path.
            try
            {
                var call = ReadCall(callJson, valueType, context, t);
                if (call != null) hook.AddWired(call);
            }
            catch (ValueError err) { Deferred.Add(err.Under($"[{i}]")); }
            i++;
        }
        return hook;
    }

    /// <summary>
    /// Walks up the base classes to find the value a hook carries: a class derived from
    /// EventHook&lt;float&gt; gives float. Null means it carries none, and dynamic calls on it are
    /// refused.
    /// </summary>
    static Type? HookValueType(Type t)
    {
        for (var b = t; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(EventHook<>)) return b.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Returns null when the target, or an object its argument refers to, cannot be resolved here.
    /// The caller then wires nothing and reports no error.
    /// </summary>
    HookCall? ReadCall(JsonElement v, Type? valueType, NodePlan? context, Type hookType)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ValueError($"expected a call like {{\"to\": \"Path\", \"call\": \"Type.Operation\"}}, got {SceneJson.Describe(v)}");
        string? to = null, call = null;
        JsonElement? arg = null;
        bool dynamic = false;
        string? duplicate = null;
        foreach (var p in SceneJson.Properties(v, d => duplicate ??= d))
        {
            switch (p.Name)
            {
                case "to": to = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ValueError($"'to' must be an object path, got {SceneJson.Describe(p.Value)}"); break;
                case "call": call = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ValueError($"'call' must read \"Type.Operation\", got {SceneJson.Describe(p.Value)}"); break;
                case "arg": arg = p.Value; break;
                case "dynamic":
                    dynamic = p.Value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new ValueError($"'dynamic' must be true or false, got {SceneJson.Describe(p.Value)}") };
                    break;
                default: throw new ValueError($"unknown key '{p.Name}' in a call (keys are to, call, arg, dynamic)");
            }
        }
        if (duplicate != null) throw new ValueError($"key '{duplicate}' is written twice in a call");
        if (to == null) throw new ValueError("a call needs \"to\": the path of the object it goes to");
        if (call == null) throw new ValueError("a call needs \"call\": \"Type.Operation\"");
        // Splits at the last dot, so a type name may hold dots itself: "A.B.Open" is operation
        // "Open" on type "A.B". A text with no dot, or with nothing before or after it, is
        // refused.
        int dot = call.LastIndexOf('.');
        if (dot <= 0 || dot == call.Length - 1) throw new ValueError($"call '{call}' should read 'Type.Operation'");
        var typeName = call[..dot];
        var operation = call[(dot + 1)..];

        var toPath = ObjectPath.Parse(to);
        if (toPath.TypeName != null) throw new ValueError($"'to' names an object; the type goes in 'call' ('{toPath.TypeName}.{operation}')");
        var obj = Refs().Resolve(toPath, context);
        if (obj == null) return null;
        // These two names are matched here and are not looked up among the script types.
        object target = typeName switch
        {
            "SceneObject" => obj,
            "Transform" => obj.Transform,
            _ => obj.GetComponent(FindComponentType(typeName)) ?? throw new ValueError($"hook target '{to}' has no {typeName}"),
        };

        if (dynamic)
        {
            if (valueType == null) throw new ValueError($"call '{call}' is dynamic but {TypeName(hookType)} carries no value");
            if (arg != null) throw new ValueError($"dynamic call '{call}' takes its argument from the hook, not from 'arg'");
            return Bind(target, operation, null, true, valueType, to);
        }
        // Null here means the key is missing. A written "arg": null is still an argument and goes
        // on to be read.
        if (arg == null) return Bind(target, operation, null, false, null, to);
        if (!ReadArgument(arg.Value, target.GetType(), operation, call, context, out var argument)) return null;
        return Bind(target, operation, argument, false, null, to);
    }

    static HookCall Bind(object target, string operation, object? argument, bool dynamic, Type? valueType, string to)
    {
        // Whatever the binder throws becomes a ValueError, the only kind the loop in ReadHook
        // catches. Otherwise one failed binding would abandon the whole hook.
        try { return HookBinder.Bind(target, operation, argument, dynamic, valueType); }
        catch (Exception e) { throw new ValueError($"hook target '{to}': {e.Message}"); }
    }

    /// <summary>
    /// The call's fixed argument. When the operation has one one-parameter form the JSON is read as that
    /// parameter's type, so enums, colours and assets work as arguments too.
    /// </summary>
    bool ReadArgument(JsonElement arg, Type targetType, string operation, string call, NodePlan? context, out object? value)
    {
        // False is returned only when a "ref" object cannot be resolved here. An object argument
        // must be a reference; a record cannot be written inline.
        value = null;
        if (arg.ValueKind == JsonValueKind.Object)
        {
            string? refText = null;
            foreach (var p in arg.EnumerateObject())
            {
                if (p.Name != "ref" || p.Value.ValueKind != JsonValueKind.String)
                    throw new ValueError($"argument of '{call}': an object argument reads {{\"ref\": \"Path\"}} or {{\"ref\": \"Path#Type\"}}");
                refText = p.Value.GetString();
            }
            if (refText == null) throw new ValueError($"argument of '{call}': {{\"ref\": \"Path\"}} needs a path");
            var path = ObjectPath.Parse(refText);
            var obj = Refs().Resolve(path, context);
            if (obj == null) return false;
            value = path.TypeName == null ? obj : ComponentOn(obj, path, typeof(Component));
            // An operation that takes a place ("SetPlayerRotationAndPosition") gets the object's transform.
            if (path.TypeName == null && TakesOnly(targetType, operation, typeof(Transform))) value = obj.Transform;
            return true;
        }
        // Collects the different parameter types of the one-parameter overloads. object is left
        // out because Read refuses it; such an operation gets the argument in its plain JSON form
        // instead.
        var forms = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == operation && !m.IsGenericMethod && m.GetParameters().Length == 1)
            .Select(m => m.GetParameters()[0].ParameterType)
            .Where(p => p != typeof(object))
            .Distinct()
            .ToList();
        if (forms.Count == 0)
        {
            // A property or field set by the call ("Label.Text").
            if (targetType.GetProperty(operation, BindingFlags.Instance | BindingFlags.Public) is { SetMethod.IsPublic: true } prop) forms.Add(prop.PropertyType);
            else if (targetType.GetField(operation, BindingFlags.Instance | BindingFlags.Public) is { IsInitOnly: false } field) forms.Add(field.FieldType);
        }
        // With a single form the type is certain, so a misfit is an error straight away. This is
        // also where an array such as [1, 2, 3] can serve as a Vector3 argument.
        if (forms.Count == 1)
        {
            try { value = Read(arg, forms[0], context); }
            catch (ValueError e) { throw new ValueError($"argument of '{call}'{e.Suffix}: {e.Message}"); }
            return true;
        }
        // With no form or several, the plain value is tried first: true goes unchanged to an
        // operation with bool and string overloads. An array is refused at this point.
        var natural = Natural(arg, call);
        value = natural;
        if (forms.Count == 0 || natural == null || forms.Any(f => f.IsInstanceOfType(natural))) return true;
        // The first form that can read the value wins. "Red" with overloads for int and for an
        // enum that has Red fails as int and is then read as the enum.
        foreach (var form in forms)
        {
            try { value = Read(arg, form, context); return true; }
            catch (ValueError) { }
        }
        // No overload could read it, so the plain value is left for the binder to accept or
        // refuse.
        value = Natural(arg, call);
        return true;
    }

    /// <summary>
    /// True only when there is at least one one-parameter overload and all of them take this type.
    /// A single overload of another type makes it false, and the argument then stays the scene
    /// object.
    /// </summary>
    static bool TakesOnly(Type targetType, string operation, Type parameter)
    {
        bool any = false;
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != operation || m.IsGenericMethod || m.GetParameters().Length != 1) continue;
            if (m.GetParameters()[0].ParameterType != parameter) return false;
            any = true;
        }
        return any;
    }

    static object? Natural(JsonElement v, string call) => v.ValueKind switch
    {
        JsonValueKind.Number => v.TryGetInt32(out var i) ? i : v.TryGetInt64(out var l) ? l : Finite(v),
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => throw new ValueError($"argument of '{call}' must be a number, text, true/false or {{\"ref\": \"Path\"}}"),
    };

    // ---- messages --------------------------------------------------------------------------------

    static ValueError Expected(JsonElement v, Type t) => new($"expected {What(t)}, got {SceneJson.Describe(v)}");

    /// <summary>
    /// Words the expected form for error messages. As in Read, special types come before general
    /// ones: Vector2 is a struct, but should read "[x, y]" and not "an object with the fields of
    /// Vector2".
    /// </summary>
    static string What(Type t)
    {
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "true or false";
        if (IsInteger(t)) return $"a whole number ({TypeName(t)})";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return $"a number ({TypeName(t)})";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (t == typeof(Color)) return "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "euler angles [x, y, z]";
        if (t == typeof(Sprite)) return "a sprite (a shape name, a \".png\" path or an object of its fields)";
        if (t == typeof(AudioClip)) return "the name of an audio clip";
        if (t == typeof(SceneObject) || t == typeof(Transform)) return "an object path";
        if (typeof(Component).IsAssignableFrom(t)) return $"the path of an object with a {t.Name}";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return $"a list ({TypeName(t)})";
        if (t.IsValueType) return $"an object with the fields of {TypeName(t)}";
        return $"the name of a {TypeName(t)} asset or an object with its fields";
    }

    /// <summary>
    /// Gives type names as C# writes them. A generic name loses its arity mark and its arguments
    /// are named in turn, so List`1 of int becomes "List&lt;int&gt;" and an array of those
    /// "List&lt;int&gt;[]".
    /// </summary>
    public static string TypeName(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(long)) return "long";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var name = t.Name;
            int tick = name.IndexOf('`');
            if (tick > 0) name = name[..tick];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }
        return t.Name;
    }
}
