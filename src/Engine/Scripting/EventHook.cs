namespace ClinicRounds.Engine;

/// <summary>One designer-wired callback: a target (object or script), an operation and at most one fixed argument.</summary>
public sealed class HookCall
{
    /// <summary>The scene object or component the call goes to.</summary>
    public object Target { get; }
    public string Operation { get; }
    public object? Argument { get; }
    /// <summary>When true the hook's own event value is passed instead of a fixed argument.</summary>
    public bool Dynamic { get; }
    public Type? DynamicType { get; init; }
    internal readonly Action<object?> Call;

    public HookCall(object target, string operation, object? argument, bool dynamic, Action<object?> call)
    {
        Target = target; Operation = operation; Argument = argument; Dynamic = dynamic; Call = call;
    }

    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    public override string ToString() => $"{Target}.{Operation}({Argument})";
}

/// <summary>
/// An ordered list of callbacks: the designer-wired ones from the scene file, then those added by code.
/// Invoking runs them in order; an absent hook (null) does nothing. Removing the code-added listeners leaves the wired ones.
/// </summary>
public class EventHook
{
    internal readonly List<HookCall> Wired = new();
    Action[] _listeners = Array.Empty<Action>();

    public IReadOnlyList<HookCall> WiredCalls => Wired;
    public int ListenerCount => _listeners.Length;

    public void AddWired(HookCall call) => Wired.Add(call);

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

    public void Invoke() => InvokeWith(null);

    /// <summary>An error in a callback is logged and ends this invocation; the caller carries on.</summary>
    protected void InvokeWith(object? value)
    {
        var listeners = _listeners;
        try
        {
            for (int i = 0; i < Wired.Count; i++)
            {
                var w = Wired[i];
                if (!w.TargetAlive) continue;
                w.Call(w.Dynamic ? value : w.Argument);
            }
            for (int i = 0; i < listeners.Length; i++) listeners[i]();
            InvokeTyped(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "hook");
        }
    }

    private protected virtual void InvokeTyped(object? value) { }

    /// <summary>A copy whose wired calls are rebound by <paramref name="rebind"/> (object copies); code listeners are not copied.</summary>
    internal virtual EventHook CloneWith(Func<HookCall, HookCall> rebind)
    {
        var h = (EventHook)Activator.CreateInstance(GetType())!;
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

    public void Invoke(T value) => InvokeWith(value);

    private protected override void InvokeTyped(object? value)
    {
        var typed = _typed;
        for (int i = 0; i < typed.Length; i++) typed[i]((T)value!);
    }
}
