using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// One designer-wired callback: a target (object or script), an operation and at most one fixed argument.
/// Bound once into a typed delegate, so a call costs no reflection and allocates nothing.
/// </summary>
public sealed class HookCall
{
    /// <summary>The scene object or component the call goes to.</summary>
    public object Target { get; }
    public string Operation { get; }
    public object? Argument { get; }
    /// <summary>When true the hook's own event value is passed instead of a fixed argument.</summary>
    public bool Dynamic { get; }
    public Type? DynamicType { get; }
    /// <summary>The call with its fixed argument (or none).</summary>
    internal readonly Action? Fixed;
    /// <summary>For a dynamic call: an <c>Action&lt;DynamicType&gt;</c>.</summary>
    internal readonly Delegate? Typed;

    internal HookCall(object target, string operation, object? argument, Type? dynamicType, Action? fixedCall, Delegate? typed)
    {
        Target = target; Operation = operation; Argument = argument;
        Dynamic = dynamicType != null; DynamicType = dynamicType; Fixed = fixedCall; Typed = typed;
    }

    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    public override string ToString() => $"{Target}.{Operation}({(Dynamic ? "value" : Argument)})";
}

/// <summary>
/// An ordered list of callbacks: the designer-wired ones from the scene file, then those added by code.
/// Invoking runs them in order; an absent hook (null) does nothing. Removing the code-added listeners leaves the wired ones.
/// </summary>
public class EventHook
{
    internal readonly List<HookCall> Wired = new();
    Action[] _listeners = Array.Empty<Action>();

    /// <summary>The script whose field this hook is, and the field's name, when it was read from a file; for messages.</summary>
    internal Component? Owner;
    internal string? FieldName;

    public IReadOnlyList<HookCall> WiredCalls => Wired;
    public int ListenerCount => _listeners.Length;

    /// <summary>The type of the value this hook carries to dynamic calls; none for a plain hook.</summary>
    internal virtual Type? ValueType => null;

    public void AddWired(HookCall call)
    {
        if (call.Dynamic && call.DynamicType != ValueType)
            throw new ArgumentException($"call {call} takes a {call.DynamicType!.Name} from the hook, but the hook carries {(ValueType?.Name ?? "no value")}");
        Wired.Add(call);
    }

    public void AddListener(Action listener)
    {
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    /// <summary>Removes the listeners added by code; the designer's wiring stays.</summary>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>An error in a callback is logged and ends this invocation; the caller carries on.</summary>
    public void Invoke()
    {
        if (RunWired<object?>(null)) RunListeners();
    }

    /// <summary>The wired calls in order; false when one failed (it is logged, naming the hook and the call, and ends the invocation).</summary>
    private protected bool RunWired<T>(T value)
    {
        var wired = Wired;
        for (int i = 0; i < wired.Count; i++)
        {
            var w = wired[i];
            if (!w.TargetAlive) continue;
            try
            {
                if (w.Typed is Action<T> typed) typed(value);
                else w.Fixed!();
            }
            catch (Exception e)
            {
                Fault(e, $"call {w}");
                return false;
            }
        }
        return true;
    }

    private protected bool RunListeners()
    {
        var listeners = _listeners;
        try
        {
            for (int i = 0; i < listeners.Length; i++) listeners[i]();
            return true;
        }
        catch (Exception e)
        {
            Fault(e, "a listener added by code");
            return false;
        }
    }

    private protected void Fault(Exception e, string what)
    {
        var real = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
        Log.Exception(real, Owner != null ? $"hook {Owner}.{FieldName}: {what}" : $"hook: {what}");
    }

    /// <summary>A copy whose wired calls are rebound by <paramref name="rebind"/> (object copies); code listeners are not copied.</summary>
    internal virtual EventHook CloneWith(Func<HookCall, HookCall> rebind, Component? owner)
    {
        var h = (EventHook)Activator.CreateInstance(GetType())!;
        h.Owner = owner;
        h.FieldName = FieldName;
        foreach (var w in Wired) h.Wired.Add(rebind(w));
        return h;
    }
}

/// <summary>A hook that carries a value (a slider's value, a field's text).</summary>
public class EventHook<T> : EventHook
{
    Action<T>[] _typed = Array.Empty<Action<T>>();

    public void AddListener(Action<T> listener)
    {
        var next = new Action<T>[_typed.Length + 1];
        _typed.CopyTo(next, 0);
        next[^1] = listener;
        _typed = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_typed, listener);
        if (i < 0) return;
        var list = _typed.ToList();
        list.RemoveAt(i);
        _typed = list.ToArray();
    }

    public new void RemoveAllListeners() { base.RemoveAllListeners(); _typed = Array.Empty<Action<T>>(); }

    internal override Type? ValueType => typeof(T);

    public void Invoke(T value)
    {
        if (!RunWired(value) || !RunListeners()) return;
        var typed = _typed;
        try
        {
            for (int i = 0; i < typed.Length; i++) typed[i](value);
        }
        catch (Exception e)
        {
            Fault(e, "a listener added by code");
        }
    }
}
