using System.Collections;
using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// Copies an object subtree: names, flags, placement, components and their fields. References that point
/// inside the copied subtree are redirected to the copies; references outside it, and assets, are shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, map);
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc) FixFields(fc, tc, map);
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var o = SceneObject.CreateDetached(src.Name);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.IsStatic = src.IsStatic;
        o.SetActiveSelfSilently(src.ActiveSelf);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parent != null) { o.Transform.SetParent(parent, keepWorld: false); }
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.DestroyedFlag) continue;
            var cc = c.CloneRaw();
            cc.Attach(o);
            o.Components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.ChildList) CloneTree(child.SceneObject, o.Transform, map);
        return o;
    }

    static void FixFields(Component from, Component to, Dictionary<object, object> map)
    {
        for (var t = to.GetType(); t != null && t != typeof(Component) && t != typeof(GameScript); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(from);
                if (v == null) continue;
                var nv = Remap(v, map);
                if (!ReferenceEquals(nv, v)) f.SetValue(to, nv);
            }
        }
        to.AfterClone();
    }

    static object Remap(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case EventHook h:
                return h.CloneWith(call => map.TryGetValue(call.Target, out var nt)
                    ? HookBinder.Rebind(call, nt)
                    : call);
            case Array a when !a.GetType().GetElementType()!.IsValueType:
            {
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++) if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e, map), i);
                return copy;
            }
            case Array a:
                return a.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e is null ? null : Remap(e, map));
                return copy;
            }
            default:
                return v;
        }
    }
}

/// <summary>Turns a target, an operation name and an argument into a callable hook call.</summary>
public static class HookBinder
{
    /// <summary>Binds <paramref name="operation"/> on <paramref name="target"/>: a public method with no parameter or one, or a settable field/property.</summary>
    public static HookCall Bind(object target, string operation, object? argument, bool dynamic, Type? dynamicType = null)
    {
        var type = target.GetType();
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == operation && !m.IsGenericMethod).ToArray();
        Type? argType = dynamic ? dynamicType : argument?.GetType();
        if (methods.Length == 0 && argType != null)
        {
            // "Label.Text" with an argument sets the property or field.
            if (type.GetProperty(operation, BindingFlags.Instance | BindingFlags.Public) is { SetMethod.IsPublic: true } prop
                && prop.GetIndexParameters().Length == 0)
                methods = new[] { prop.SetMethod! };
            else if (type.GetField(operation, BindingFlags.Instance | BindingFlags.Public) is { IsInitOnly: false, IsLiteral: false } field)
            {
                if (!Accepts(field.FieldType, argType))
                    throw new MissingMethodException($"{type.Name}.{operation} takes no argument of type {argType.Name}");
                var ftype = field.FieldType;
                return new HookCall(target, operation, argument, dynamic, value => field.SetValue(target, Convert(value, ftype))) { DynamicType = dynamicType };
            }
        }
        if (methods.Length == 0)
            throw new MissingMethodException($"{type.Name} has no public operation '{operation}'");
        MethodInfo? pick = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (argType == null && ps.Length == 0) { pick = m; break; }
            if (argType != null && ps.Length == 1 && Accepts(ps[0].ParameterType, argType)) { pick = m; break; }
        }
        if (pick == null)
            throw new MissingMethodException($"{type.Name}.{operation} takes no argument of type {(argType?.Name ?? "none")}");
        var ptype = pick.GetParameters().FirstOrDefault()?.ParameterType;
        Action<object?> call;
        if (ptype == null)
        {
            var a = (Action)pick.CreateDelegate(typeof(Action), target);
            call = _ => a();
        }
        else
        {
            var p = pick;
            var conv = ptype;
            call = value => p.Invoke(target, new[] { Convert(value, conv) });
        }
        return new HookCall(target, operation, argument, dynamic, call) { DynamicType = dynamicType };
    }

    internal static HookCall Rebind(HookCall call, object newTarget) => Bind(newTarget, call.Operation, call.Argument, call.Dynamic, call.DynamicType);

    static bool Accepts(Type param, Type arg)
        => param.IsAssignableFrom(arg)
           || (param == typeof(float) && (arg == typeof(int) || arg == typeof(double)))
           || (param == typeof(double) && (arg == typeof(int) || arg == typeof(float)))
           || (param == typeof(int) && arg == typeof(long))
           || (param == typeof(Transform) && arg == typeof(SceneObject))
           || (typeof(Component).IsAssignableFrom(param) && arg == typeof(SceneObject));

    static object? Convert(object? v, Type t)
    {
        if (v == null || t.IsInstanceOfType(v)) return v;
        if (t == typeof(float)) return System.Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(double)) return System.Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(int)) return System.Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(Transform) && v is SceneObject so) return so.Transform;
        if (typeof(Component).IsAssignableFrom(t) && v is SceneObject o) return o.GetComponent(t);
        return v;
    }
}
