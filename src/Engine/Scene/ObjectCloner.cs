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
                    : call,
                    h.Owner != null && map.TryGetValue(h.Owner, out var owner) ? (Component)owner : h.Owner);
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

/// <summary>
/// Turns a target, an operation name and an argument into a callable hook call. The operation is bound once
/// into a typed delegate, with a fixed argument converted once, so calling it needs no reflection and no
/// allocation.
/// </summary>
public static class HookBinder
{
    /// <summary>Binds <paramref name="operation"/> on <paramref name="target"/>: a public method with no parameter or one, or a settable field/property.</summary>
    public static HookCall Bind(object target, string operation, object? argument, bool dynamic, Type? dynamicType = null)
    {
        if (dynamic && dynamicType == null) throw new ArgumentException("a dynamic call needs the type of the hook's value", nameof(dynamicType));
        var type = target.GetType();
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == operation && !m.IsGenericMethod).ToArray();
        Type? argType = dynamic ? dynamicType : argument?.GetType();
        var valueType = dynamic ? dynamicType : null;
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
                var setter = Generic(nameof(FieldSetter), field.FieldType).Invoke(null, new[] { target, field });
                return Make(target, operation, argument, valueType, setter!, field.FieldType);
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
        if (ptype == null)
        {
            var call = (Action)Generic(nameof(NoArgument), pick.ReturnType == typeof(void) ? typeof(object) : pick.ReturnType)
                .Invoke(null, new[] { target, pick })!;
            return new HookCall(target, operation, argument, valueType, call, null);
        }
        var one = Generic(nameof(OneArgument), ptype, pick.ReturnType == typeof(void) ? typeof(object) : pick.ReturnType).Invoke(null, new[] { target, pick });
        return Make(target, operation, argument, valueType, one!, ptype);
    }

    internal static HookCall Rebind(HookCall call, object newTarget) => Bind(newTarget, call.Operation, call.Argument, call.Dynamic, call.DynamicType);

    /// <summary>A call of <paramref name="action"/> (an <c>Action&lt;P&gt;</c>) with the fixed argument, or with the hook's value.</summary>
    static HookCall Make(object target, string operation, object? argument, Type? valueType, object action, Type p)
    {
        if (valueType != null)
        {
            var typed = (Delegate)Generic(nameof(FromValue), valueType, p).Invoke(null, new[] { action })!;
            // A hook invoked without its value passes the type's default, as it always has.
            var withDefault = (Action)Generic(nameof(WithDefault), valueType).Invoke(null, new object[] { typed })!;
            return new HookCall(target, operation, argument, valueType, withDefault, typed);
        }
        var fixedCall = argument is SceneObject o && typeof(Component).IsAssignableFrom(p)
            ? (Action)Generic(nameof(WithComponentOf), p).Invoke(null, new[] { action, o })!
            : (Action)Generic(nameof(WithArgument), p).Invoke(null, new[] { action, Convert(argument, p) })!;
        return new HookCall(target, operation, argument, null, fixedCall, null);
    }

    static MethodInfo Generic(string name, params Type[] args)
        => typeof(HookBinder).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);

    // ---- typed pieces, made once per bound call -------------------------------------------------------

    static Action NoArgument<R>(object target, MethodInfo m)
    {
        if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(target);
        var f = m.CreateDelegate<Func<R>>(target);
        return () => f();
    }

    static Action<P> OneArgument<P, R>(object target, MethodInfo m)
    {
        if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action<P>>(target);
        var f = m.CreateDelegate<Func<P, R>>(target);
        return v => f(v);
    }

    static Action<P> FieldSetter<P>(object target, FieldInfo field) => v => field.SetValue(target, v);

    static Action WithArgument<P>(Action<P> call, object? argument)
    {
        var value = (P)argument!;
        return () => call(value);
    }

    // The component is looked up at each call, as the object may gain it after the wiring is read.
    static Action WithComponentOf<P>(Action<P> call, SceneObject o) => () => call((P)(object)o.GetComponent(typeof(P))!);

    static Action WithDefault<T>(Action<T> call) => () => call(default!);

    /// <summary>An <c>Action&lt;T&gt;</c> taking the hook's value into a call whose parameter is <typeparamref name="P"/>.</summary>
    static Delegate FromValue<T, P>(Action<P> call)
    {
        if (call is Action<T> same) return same;
        if (typeof(P) == typeof(float) && typeof(T) == typeof(int)) return Numeric<P, int, float>(call, v => v);
        if (typeof(P) == typeof(float) && typeof(T) == typeof(double)) return Numeric<P, double, float>(call, v => (float)v);
        if (typeof(P) == typeof(double) && typeof(T) == typeof(int)) return Numeric<P, int, double>(call, v => v);
        if (typeof(P) == typeof(double) && typeof(T) == typeof(float)) return Numeric<P, float, double>(call, v => v);
        if (typeof(P) == typeof(int) && typeof(T) == typeof(long)) return Numeric<P, long, int>(call, v => checked((int)v));
        if (typeof(T) == typeof(SceneObject) && typeof(P) == typeof(Transform))
            return (Action<SceneObject?>)(o => call((P)(object)o?.Transform!));
        if (typeof(T) == typeof(SceneObject) && typeof(Component).IsAssignableFrom(typeof(P)))
            return (Action<SceneObject?>)(o => call((P)(object)o?.GetComponent(typeof(P))!));
        // A value type handed to an object parameter is boxed; nothing the scenes wire does that.
        return (Action<T>)(v => call((P)(object)v!));
    }

    /// <summary>Called only where <typeparamref name="P"/> is <typeparamref name="TTo"/>.</summary>
    static Delegate Numeric<P, TFrom, TTo>(Action<P> call, Func<TFrom, TTo> convert)
    {
        var c = (Action<TTo>)(object)call;
        return (Action<TFrom>)(v => c(convert(v)));
    }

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
        return v;
    }
}
