using System.Collections;
using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// Base of every script. Lifecycle, in order: created (once, when its object is first active), enabled,
/// before the first frame (once), then per frame / per physics step / late frame while enabled, disabled,
/// destroyed. On a scene load every active script is created before any of them gets its first-frame step.
/// </summary>
public abstract class GameScript : Component
{
    internal bool Created;
    internal bool EnabledNow;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, EngineSlot = -1;
    internal readonly ScriptTypeInfo TypeInfo;

    protected GameScript() { TypeInfo = ScriptTypeInfo.Of(GetType()); }

    public bool IsActiveAndEnabled => EnabledNow;

    internal override void ResetForClone()
    {
        Created = EnabledNow = Started = StartQueued = false;
        UpdateSlot = FixedSlot = LateSlot = EngineSlot = -1;
    }

    internal override void EnabledChanged() { if (IsAttached) World.Current?.Lifecycle.EnabledChanged(this); }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Engine components with a place of their own in the frame name it here and do their per-frame work in <see cref="EngineStep"/>.</summary>
    internal virtual EnginePass Pass => EnginePass.None;
    internal virtual void EngineStep() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnPointerClick(PointerEvent e) { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines -------------------------------------------------------------------------------

    public Routine StartRoutine(IEnumerator body) => World.Require().Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Current?.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Calls one of this script's own parameterless operations after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string operation, float seconds)
    {
        var m = GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, operation);
        var call = m.CreateDelegate<Action>(this);
        StartRoutine(Delayed(seconds, call));
    }

    public void Invoke(Action call, float seconds) => StartRoutine(Delayed(seconds, call));

    static IEnumerator Delayed(float seconds, Action call)
    {
        yield return new WaitSeconds(seconds);
        call();
    }

    // ---- helpers scripts use everywhere ----------------------------------------------------------

    public static void Destroy(SceneObject? obj) { if (obj != null) World.Current?.Destroy(obj); }
    public static void Destroy(Component? c) { if (c != null) World.Current?.Destroy(c); }
    public static void DontDestroyOnLoad(SceneObject obj) => World.Require().DontDestroyOnLoad(obj);
    public static T? FindFirst<T>() where T : class => World.Current?.FindFirst<T>();
    public static SceneObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);
    public static SceneObject? FindByName(string name) => World.Current?.FindByName(name);
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Require().Instantiate(original, parent);

    /// <summary>Runs <paramref name="body"/>, logging an escaped error; the caller continues.</summary>
    internal void Guard(Action body, string step)
    {
        try { body(); }
        catch (Exception e) { Log.Exception(e, $"{this}.{step}"); }
    }
}

/// <summary>Which per-frame hooks a script type overrides, so only those are called every frame.</summary>
internal sealed class ScriptTypeInfo
{
    static readonly Dictionary<Type, ScriptTypeInfo> Cache = new();
    static readonly object Gate = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    ScriptTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(GameScript.OnUpdate));
        HasFixedUpdate = Overrides(t, nameof(GameScript.OnFixedUpdate));
        HasLateUpdate = Overrides(t, nameof(GameScript.OnLateUpdate));
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(GameScript);
    }

    public static ScriptTypeInfo Of(Type t)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(t, out var info)) Cache[t] = info = new ScriptTypeInfo(t);
            return info;
        }
    }
}
