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

    internal override void EnabledChanged() { if (IsAttached) World?.Lifecycle.EnabledChanged(this); }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Each animation step in which the object's <see cref="Animator"/> applies root motion: the script takes the
    /// animator's <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/> itself, and the
    /// animator then leaves the object where it is.
    /// </summary>
    protected internal virtual void OnAnimatorMove() { }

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

    public Routine StartRoutine(IEnumerator body) => RequireWorld().Routines.Start(this, body);

    /// <summary>A routine of this script's that runs nothing yet, to keep and start with <see cref="RestartRoutine"/>: made at load, even the first start allocates nothing.</summary>
    public Routine KeptRoutine() => new(this) { IsDone = true };

    /// <summary>
    /// Starts <paramref name="body"/> on <paramref name="routine"/>, one this script keeps for a job it starts again
    /// and again (a fade, a typist), ending what ran on it: no new routine is made. A null one, or another script's
    /// (a copied field), is replaced by a new one. Returns the routine to keep.
    /// </summary>
    public Routine RestartRoutine(Routine? routine, IEnumerator body)
    {
        var runner = RequireWorld().Routines;
        if (routine == null || routine.Owner != this) return runner.Start(this, body);
        runner.Start(routine, body);
        return routine;
    }
    public void StopRoutine(Routine? routine) { if (routine != null) World?.Routines.Stop(routine); }
    public void StopAllRoutines() => World?.Routines.StopAll(this);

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

    // A destroyed or kept object goes through its own world; a detached one has nothing to leave.
    public static void Destroy(SceneObject? obj) { if (obj != null) obj.World?.Destroy(obj); }
    public static void Destroy(Component? c) { if (c != null) c.World?.Destroy(c); }
    public static void DontDestroyOnLoad(SceneObject obj)
        => (obj.World ?? throw new InvalidOperationException($"{obj.Name} is in no world, so it cannot be kept across loads")).DontDestroyOnLoad(obj);
    public T? FindFirst<T>() where T : class => World?.FindFirst<T>();
    public SceneObject? FindWithTag(string tag) => World?.FindWithTag(tag);
    public SceneObject? FindByName(string name) => World?.FindByName(name);
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => RequireWorld().Instantiate(original, parent);

    // ---- the world's services, read as scripts have always read them ------------------------------
    // A script that is not in a world (detached, or its world not made yet) reads idle values.

    public GameTime GameTime => World?.Time ?? GameTime.Idle;
    public Input Input => World?.InputView ?? Input.Idle;
    public TouchInput TouchInput => World?.TouchInput ?? TouchInput.Idle;
    public Physics Physics => World?.Physics ?? Physics.Idle;
    public Physics2D Physics2D => World?.Physics2D ?? Physics2D.Idle;
    public SceneManager SceneManager => World?.SceneManager ?? SceneManager.Idle;
    public Templates Templates => World?.Templates ?? Templates.Idle;
    public AudioListener AudioListener => World?.AudioListener ?? AudioListener.Idle;
    public GameRandom GameRandom => RequireWorld().Random;
    /// <summary>The world's persistent store.</summary>
    public PrefsStore Prefs => RequireWorld().Prefs;
    public Settings Settings => RequireWorld().Settings;
    public IPlatform? Platform => World?.Platform;
    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => World?.MainCamera;

    World RequireWorld() => World ?? throw new InvalidOperationException($"{this} is in no world");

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

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasAnimatorMove;

    ScriptTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(GameScript.OnUpdate));
        HasFixedUpdate = Overrides(t, nameof(GameScript.OnFixedUpdate));
        HasLateUpdate = Overrides(t, nameof(GameScript.OnLateUpdate));
        HasAnimatorMove = Overrides(t, nameof(GameScript.OnAnimatorMove));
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
