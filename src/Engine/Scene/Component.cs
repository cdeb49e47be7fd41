namespace ClinicRounds.Engine;

/// <summary>Anything attached to a scene object: scripts, renderers, colliders, UI widgets.</summary>
public abstract class Component
{
    SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name => _owner?.Name ?? "";
    public string Tag => _owner?.Tag ?? "";
    /// <summary>The world of the object this is attached to; null while detached.</summary>
    public World? World => _owner?.World;

    bool _enabled = true;

    /// <summary>A disabled component stays attached but does nothing (scripts get no per-frame hooks, renderers draw nothing).</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; EnabledChanged(); }
    }

    internal virtual void EnabledChanged() { }

    internal bool IsAttached => _owner != null;
    internal bool DestroyedFlag;

    /// <summary>False once destroyed (or its object destroyed). The live test of the singleton convention.</summary>
    public bool IsAlive => !DestroyedFlag && _owner is { IsAlive: true };

    internal void Attach(SceneObject owner) { _owner = owner; }

    /// <summary>A field-by-field copy for object copies, detached and not yet alive.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        c.DestroyedFlag = false;
        c.ResetForClone();
        return c;
    }

    internal virtual void ResetForClone() { }

    /// <summary>Called on a copy after its references were redirected; drop runtime state that must not be shared.</summary>
    protected internal virtual void AfterClone() { }

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => _owner?.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{_owner?.Transform.Path ?? "(detached)"}#{GetType().Name}";
}

public static class LiveExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsLive(this Component? c) => c is { IsAlive: true };
    public static bool IsLive(this SceneObject? o) => o is { IsAlive: true };
}
