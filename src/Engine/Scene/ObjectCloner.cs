using System.Collections.Concurrent;
using System.Collections;
using System.Linq.Expressions;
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
/// Turns a target, an operation name and an argument into a callable hook call. The operation is bound into
/// a typed delegate, with a fixed argument converted once, so calling it needs no reflection and no
/// allocation. How to bind is worked out once per target type, operation and argument type.
/// </summary>
public static class HookBinder
{
    static readonly ConcurrentDictionary<(Type Target, string Operation, Type? Argument, Type? Value), Binding> Bindings = new();

    /// <summary>Binds <paramref name="operation"/> on <paramref name="target"/>: a public method with no parameter or one, or a settable field/property.</summary>
    public static HookCall Bind(object target, string operation, object? argument, bool dynamic, Type? dynamicType = null)
    {
        if (dynamic && dynamicType == null) throw new ArgumentException("a dynamic call needs the type of the hook's value", nameof(dynamicType));
        var valueType = dynamic ? dynamicType : null;
        var key = (target.GetType(), operation, dynamic ? null : argument?.GetType(), valueType);
        if (!Bindings.TryGetValue(key, out var binding)) binding = Bindings.GetOrAdd(key, Resolve(key.Item1, operation, key.Item3, valueType));
        var (fixedCall, typed) = binding.Make(target, argument);
        return new HookCall(target, operation, argument, valueType, fixedCall, typed);
    }

    internal static HookCall Rebind(HookCall call, object newTarget) => Bind(newTarget, call.Operation, call.Argument, call.Dynamic, call.DynamicType);

    static Binding Resolve(Type type, string operation, Type? fixedType, Type? valueType)
    {
        var argType = valueType ?? fixedType;
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == operation && !m.IsGenericMethod).ToArray();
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
                return Make(typeof(FieldBinding<,>), valueType, field.FieldType, null, field, fixedType);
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
        var result = pick.ReturnType == typeof(void) ? typeof(object) : pick.ReturnType;
        var ptype = pick.GetParameters().FirstOrDefault()?.ParameterType;
        if (ptype == null) return (Binding)Activator.CreateInstance(typeof(NoArgument<>).MakeGenericType(result), pick)!;
        return Make(typeof(MethodBinding<,,>), valueType, ptype, result, pick, fixedType);
    }

    static Binding Make(Type shape, Type? valueType, Type p, Type? result, MemberInfo member, Type? fixedType)
    {
        // The hook's value type is the first type argument; a call with a fixed argument has none, so any stands in.
        var args = result == null ? new[] { valueType ?? typeof(object), p } : new[] { valueType ?? typeof(object), p, result };
        bool componentOfObject = fixedType == typeof(SceneObject) && typeof(Component).IsAssignableFrom(p);
        return (Binding)Activator.CreateInstance(shape.MakeGenericType(args), member, valueType != null, componentOfObject)!;
    }

    // ---- typed bindings, made once per target type, operation and argument type ----------------------

    abstract class Binding
    {
        /// <summary>
        /// The call with its fixed argument (or, for a dynamic call, with the default of the hook's value), and
        /// for a dynamic call the <c>Action&lt;T&gt;</c> taking the hook's value.
        /// </summary>
        public abstract (Action Fixed, Delegate? Typed) Make(object target, object? argument);
    }

    sealed class NoArgument<R> : Binding
    {
        readonly MethodInfo _m;
        public NoArgument(MethodInfo m) { _m = m; }

        public override (Action Fixed, Delegate? Typed) Make(object target, object? argument)
        {
            if (_m.ReturnType == typeof(void)) return (_m.CreateDelegate<Action>(target), null);
            var f = _m.CreateDelegate<Func<R>>(target);
            return (() => f(), null);
        }
    }

    /// <summary>A one-parameter operation (a method or a property setter) taking <typeparamref name="P"/>; T is the hook's value type.</summary>
    abstract class OneArgument<T, P> : Binding
    {
        readonly bool _dynamic;
        readonly bool _componentOfObject;

        protected OneArgument(bool dynamic, bool componentOfObject) { _dynamic = dynamic; _componentOfObject = componentOfObject; }

        protected abstract Action<P> Call(object target);

        public override (Action Fixed, Delegate? Typed) Make(object target, object? argument)
        {
            var call = Call(target);
            if (_dynamic)
            {
                // A hook invoked without its value passes the type's default, as it always has.
                var typed = FromValue<T, P>(call);
                return (() => typed(default!), typed);
            }
            if (_componentOfObject)
            {
                // Looked up at each call: the object may gain the script after the wiring is read.
                var o = (SceneObject)argument!;
                return (() => call((P)(object)o.GetComponent(typeof(P))!), null);
            }
            var value = (P)Convert(argument, typeof(P))!;
            return (() => call(value), null);
        }
    }

    sealed class MethodBinding<T, P, R> : OneArgument<T, P>
    {
        readonly MethodInfo _m;
        public MethodBinding(MethodInfo m, bool dynamic, bool componentOfObject) : base(dynamic, componentOfObject) { _m = m; }

        protected override Action<P> Call(object target)
        {
            if (_m.ReturnType == typeof(void)) return _m.CreateDelegate<Action<P>>(target);
            var f = _m.CreateDelegate<Func<P, R>>(target);
            return v => f(v);
        }
    }

    sealed class FieldBinding<T, P> : OneArgument<T, P>
    {
        readonly Action<object, P> _set;
        public FieldBinding(FieldInfo f, bool dynamic, bool componentOfObject) : base(dynamic, componentOfObject) { _set = Setter(f); }

        protected override Action<P> Call(object target)
        {
            var set = _set;
            return v => set(target, v);
        }

        // A compiled store: setting through FieldInfo would box every value-type argument on every call.
        static Action<object, P> Setter(FieldInfo f)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(P), "value");
            var field = Expression.Field(Expression.Convert(target, f.DeclaringType!), f);
            return Expression.Lambda<Action<object, P>>(Expression.Assign(field, value), target, value).Compile();
        }
    }

    /// <summary>An <c>Action&lt;T&gt;</c> taking the hook's value into a call whose parameter is <typeparamref name="P"/>.</summary>
    static Action<T> FromValue<T, P>(Action<P> call)
    {
        if (call is Action<T> same) return same;
        if (typeof(P) == typeof(float) && typeof(T) == typeof(int)) return Numeric<T, P, int, float>(call, v => v);
        if (typeof(P) == typeof(float) && typeof(T) == typeof(double)) return Numeric<T, P, double, float>(call, v => (float)v);
        if (typeof(P) == typeof(double) && typeof(T) == typeof(int)) return Numeric<T, P, int, double>(call, v => v);
        if (typeof(P) == typeof(double) && typeof(T) == typeof(float)) return Numeric<T, P, float, double>(call, v => v);
        if (typeof(P) == typeof(int) && typeof(T) == typeof(long)) return Numeric<T, P, long, int>(call, v => checked((int)v));
        if (typeof(T) == typeof(SceneObject) && typeof(P) == typeof(Transform))
            return (Action<T>)(object)(Action<SceneObject?>)(o => call((P)(object)o?.Transform!));
        if (typeof(T) == typeof(SceneObject) && typeof(Component).IsAssignableFrom(typeof(P)))
            return (Action<T>)(object)(Action<SceneObject?>)(o => call((P)(object)o?.GetComponent(typeof(P))!));
        // A value type handed to an object parameter is boxed; nothing the scenes wire does that.
        return v => call((P)(object)v!);
    }

    /// <summary>Called only where <typeparamref name="T"/> is <typeparamref name="TFrom"/> and <typeparamref name="P"/> is <typeparamref name="TTo"/>.</summary>
    static Action<T> Numeric<T, P, TFrom, TTo>(Action<P> call, Func<TFrom, TTo> convert)
    {
        var c = (Action<TTo>)(object)call;
        return (Action<T>)(object)(Action<TFrom>)(v => c(convert(v)));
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
