using System.Diagnostics;

namespace ClinicRounds.Engine;

/// <summary>
/// The running game: scenes, scripts, clock, routines and engine systems. The caller drives it one frame
/// at a time with <see cref="Step"/> (the window loop, the null backend and the tests alike).
/// </summary>
public sealed class World : IDisposable
{
    // Per flow of control, not per process: worlds made and stepped side by side (tests on several threads) each
    // see their own. Setting it again to the same world allocates nothing.
    static readonly AsyncLocal<World?> s_running = new();

    /// <summary>
    /// The world that was last made, stepped or opened a scene in this flow of control. Only the game's
    /// scene-singleton convention (a static <c>Instance</c> that searches the loaded scenes) reads it; everything
    /// else is given its world: components through their object's scene, systems and hosts as an argument.
    /// </summary>
    public static World? Running => s_running.Value;

    /// <summary>Makes this the world the singleton convention resolves in, in this flow of control.</summary>
    public void MakeCurrent() => s_running.Value = this;

    public readonly GameClock Clock = new();
    internal readonly RoutineRunner Routines;
    internal readonly Lifecycle Lifecycle;
    readonly List<IWorldSystem> _systems = new();
    List<SceneObject> _destroyObjects = new(), _destroyingObjects = new();
    List<Component> _destroyComponents = new(), _destroyingComponents = new();
    SceneLoad? _pendingLoad;
    SceneActivation? _activation;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public ISceneSource? Scenes { get; set; }
    public IPlatform Platform { get; }
    /// <summary>Raw input, fed by the backend between frames and turned into this frame's view at the start of <see cref="Step"/>.</summary>
    public InputState Input { get; } = new();

    public World(IPlatform? platform = null, ISceneSource? scenes = null, PrefsStore? prefs = null, Settings? settings = null)
    {
        Routines = new RoutineRunner(this);
        Lifecycle = new Lifecycle(this);
        ActiveScene = new Scene("Untitled", this);
        PersistentScene = new Scene("DontDestroyOnLoad", this, persistent: true);
        Platform = platform ?? new NullPlatform();
        Scenes = scenes;
        Prefs = prefs ?? new PrefsStore();
        Settings = settings ?? new Settings();
        Time = new GameTime(this);
        InputView = new Input(this);
        TouchInput = new TouchInput(this);
        Physics = new Physics(this);
        Physics2D = new Physics2D(this);
        SceneManager = new SceneManager(this);
        Templates = new Templates(this);
        AudioListener = new AudioListener(this);
        CreateSystems();
        s_running.Value = this;
    }

    /// <summary>
    /// The engine's systems, made with the world so that neither their existence nor their order depends on
    /// which component was enabled first. Their frame steps run in this order.
    /// </summary>
    void CreateSystems()
    {
        AddSystem(new PhysicsWorld());
        AddSystem(new PhysicsWorld2D());
        AddSystem(new UISystem(this));
        Navigation = AddSystem(new NavigationWorld(this));
        Ads = AddSystem(new AdServices(this));
        AddSystem(new CameraWorld());
        AddSystem(new EffectsWorld(Clock));
        AddSystem(new RenderWorld { Owner = this });
    }

    internal IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>Set once disposed: its objects no longer count as live singletons.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        if (s_running.Value == this) s_running.Value = null;
    }

    // ---- services -----------------------------------------------------------------------------------

    /// <summary>The persistent store this world reads and writes (in memory unless the caller gives one on a file).</summary>
    public PrefsStore Prefs { get; }
    /// <summary>Implementer-supplied settings (analytics endpoint, tracking ids, offline switch).</summary>
    public Settings Settings { get; }
    /// <summary>The world's random source; seed it for a repeatable run.</summary>
    public GameRandom Random { get; } = new();
    /// <summary>Where screen hits go; the analytics client sets it while it lives, null means no client.</summary>
    public Action<string>? AnalyticsScreen { get; set; }

    /// <summary>The clock as scripts read it.</summary>
    public GameTime Time { get; }
    /// <summary>This frame's input as scripts read it (screen positions y up).</summary>
    public Input InputView { get; }
    public TouchInput TouchInput { get; }
    public Physics Physics { get; }
    public Physics2D Physics2D { get; }
    public SceneManager SceneManager { get; }
    public Templates Templates { get; }
    /// <summary>The sequences of the world's content, by name; null when its scenes come with none.</summary>
    public SequenceLibrary? Sequences => Scenes?.Sequences;
    public AudioListener AudioListener { get; }
    /// <summary>The navigation grid and its agents: path and ground queries.</summary>
    public NavigationWorld Navigation { get; private set; } = null!;
    /// <summary>The ad networks (simulated, in test mode) and the screen their ads show on.</summary>
    public AdServices Ads { get; private set; } = null!;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => Camera.MainOf(this);

    readonly Dictionary<Type, GameScript> _singletons = new();

    /// <summary>The game's scene-singleton slot for <paramref name="type"/> in this world (the game keeps the rules).</summary>
    public GameScript? SingletonSlot(Type type) => _singletons.TryGetValue(type, out var s) ? s : null;

    public void SetSingletonSlot(Type type, GameScript? script)
    {
        if (script == null) _singletons.Remove(type);
        else _singletons[type] = script;
    }
    internal Camera? CachedMainCamera;

    public T AddSystem<T>(T system) where T : IWorldSystem { _systems.Add(system); return system; }
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> real seconds (clamped to <see cref="GameClock.MaximumDeltaTime"/>).
    /// Every frame, in this order:
    /// <list type="number">
    /// <item>Input: the raw input gathered since the last frame becomes this frame's view.</item>
    /// <item>Starts: the first-frame step of every script enabled since the last frame, in the order they were
    /// enabled. A script enabled by a start step gets its own in the next frame. Held while a newly opened
    /// scene is still waking its scripts.</item>
    /// <item>Physics steps: as many fixed steps as the scaled time owes, at most
    /// <see cref="GameClock.MaxFixedStepsPerFrame"/> (the rest of the debt is dropped); none, and no debt,
    /// while a newly opened scene is still waking its scripts. In each, the scripts'
    /// physics-step hooks, then the systems' (physics moves bodies and reports contacts).
    /// <c>GameTime.deltaTime</c> reads the step length inside them.</item>
    /// <item>Systems' pre-update: pointer and UI events, then the navigation agents' steps (paths asked for last frame),
    /// then the ad networks' reports of what happened last frame.</item>
    /// <item>Update: the per-frame hooks.</item>
    /// <item>Routines: every routine whose wait is over, except those that started or yielded in this frame.</item>
    /// <item>Sequences: every playing director advances by the scaled delta and evaluates its sequence
    /// (activations, animator states, paths, sounds, signal hooks, the game's tracks), so the animators
    /// below start this frame's states.</item>
    /// <item>Animation: every animator advances and poses its objects, so update hooks see last frame's pose and
    /// late hooks this frame's, whichever was enabled first.</item>
    /// <item>IK: solvers bend the fresh poses toward their targets (feet, hands, look, fingers).</item>
    /// <item>Late update: the late per-frame hooks.</item>
    /// <item>Cameras: each camera brain follows the virtual cameras where the late hooks left them.</item>
    /// <item>Systems' post-update (effects move on).</item>
    /// <item>Destroy queue: objects and components destroyed during the frame go, with their disable and destroy steps.</item>
    /// <item>Scene switch: a pending load that is ready replaces the active scene, or the scene being opened
    /// wakes more of its scripts (see <see cref="LoadScene"/>).</item>
    /// <item>Systems' frame end: the UI lays out what will be drawn and static batches settle; drawing only
    /// reads the world.</item>
    /// <item>Store flush: the persistent store is written if its interval is due.</item>
    /// </list>
    /// Each pass over scripts (physics step, update, late update) runs over the list as it stood when the pass
    /// began: a script enabled during it waits for the next pass, one disabled during it is skipped.
    /// </summary>
    public void Step(float dt)
    {
        s_running.Value = this;
        Clock.BeginFrame(dt);
        Input.ScreenWidth = Platform.ScreenWidth;
        Input.BeginFrame(Clock.UnscaledDeltaTime);
        // A scene being opened over several frames gets its first-frame steps once every script of it was created.
        if (_activation == null) Lifecycle.RunStarts();

        // Nothing simulates while a new scene wakes, so its bodies do not move before its scripts have started.
        if (_activation == null) Clock.FixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (Clock.FixedAccumulator >= Clock.FixedDeltaTime && Clock.FixedDeltaTime > 0)
        {
            Clock.FixedAccumulator -= Clock.FixedDeltaTime;
            if (++steps > Clock.MaxFixedStepsPerFrame) { Clock.FixedAccumulator = 0; break; }
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                for (int i = 0; i < _systems.Count; i++) Run(_systems[i], static (s, w) => s.FixedStep(w.Clock.FixedDeltaTime), "FixedStep");
            }
            finally { Clock.InFixedStep = false; }
        }

        for (int i = 0; i < _systems.Count; i++) Run(_systems[i], static (s, _) => s.PreUpdate(), "PreUpdate");
        Lifecycle.RunUpdates();
        Routines.Tick();
        Lifecycle.RunDirectors();
        Lifecycle.RunAnimators();
        Lifecycle.RunSolvers();
        Lifecycle.RunLateUpdates();
        Lifecycle.RunCameraBrains();
        for (int i = 0; i < _systems.Count; i++) Run(_systems[i], static (s, _) => s.PostUpdate(), "PostUpdate");
        EndOfFrame();
    }

    void Run(IWorldSystem s, Action<IWorldSystem, World> step, string name)
    {
        try { step(s, this); }
        catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.{name}"); }
    }

    void EndOfFrame()
    {
        // Destroying takes effect here; more may be queued by OnDestroy steps.
        for (int guard = 0; guard < 8 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            // The queues are swapped with spares, not copied, so a frame that destroys something allocates nothing.
            (_destroyingComponents, _destroyComponents) = (_destroyComponents, _destroyingComponents);
            foreach (var c in _destroyingComponents) DestroyComponentNow(c);
            _destroyingComponents.Clear();
            (_destroyingObjects, _destroyObjects) = (_destroyObjects, _destroyingObjects);
            foreach (var o in _destroyingObjects) DestroyNow(o);
            _destroyingObjects.Clear();
        }
        Lifecycle.Compact();
        if (_activation != null) ContinueActivation();
        else if (_pendingLoad != null) AdvanceLoad(_pendingLoad);
        for (int i = 0; i < _systems.Count; i++) Run(_systems[i], static (s, _) => s.FrameEnd(), "FrameEnd");
        // Written at a calm interval, so a crash loses at most a couple of seconds of progress.
        Prefs.SaveIfDue(Clock.RealTime);
    }

    // ---- objects ------------------------------------------------------------------------------------

    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.DestroyedFlag || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.DestroyedFlag || !c.IsAttached) return;
        if (c is GameScript s) Lifecycle.DestroyScript(s);
        c.DestroyedFlag = true;
        c.SceneObject.Components.Remove(c);
    }

    /// <summary>Destroys an object and its subtree at once (scene unloads; end of frame).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        var t = obj.Transform;
        for (int i = t.ChildList.Count - 1; i >= 0; i--) DestroyNow(t.ChildList[i].SceneObject);
        // Walked in place, not copied (a wiped speck is destroyed mid-drag): a destroy step can add components
        // (they are left alive, as they always were) but takes none away before the end of the frame.
        var components = obj.Components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c is GameScript s) Lifecycle.DestroyScript(s);
            c.DestroyedFlag = true;
        }
        obj.Destroyed = true;
        obj.ClearActiveInHierarchy();
        if (t.Parent != null) t.Parent.ChildList.Remove(t);
        else obj.Scene?.RemoveRoot(obj);
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        else AddRoot(copy);
        return copy;
    }

    /// <summary>Puts a detached object at the root of the active scene and brings it to life.</summary>
    public void AddRoot(SceneObject detached)
    {
        detached.MoveToScene(ActiveScene);
        ActiveScene.AddRoot(detached);
        detached.RefreshActive();
    }

    // ---- search -------------------------------------------------------------------------------------

    /// <summary>
    /// Scripts and components of the loaded scenes, depth-first in scene order, persistent scene last. The
    /// caller may change the scenes between items (a broadcast hook can create or destroy objects): the list is
    /// taken when the walk starts, and a script destroyed on the way is passed over.
    /// </summary>
    public IEnumerable<GameScript> AllScripts() => ObjectSearch.Taken<GameScript>(this);

    /// <summary>Objects of the loaded scenes, depth-first, persistent scene last; taken when the walk starts, as <see cref="AllScripts"/>.</summary>
    public IEnumerable<SceneObject> AllObjects() => ObjectSearch.Taken<SceneObject>(this);

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class => ObjectSearch.Run(this, new ObjectSearch.FirstComponent<T>()).Found;

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
        => ObjectSearch.Run(this, new ObjectSearch.AllComponents<T>(includeInactive)).Found;

    public SceneObject? FindWithTag(string tag) => ObjectSearch.Run(this, new ObjectSearch.FirstObject(tag, byTag: true)).Found;

    public List<SceneObject> FindAllWithTag(string tag) => ObjectSearch.Run(this, new ObjectSearch.AllWithTag(tag)).Found;

    public SceneObject? FindByName(string name) => ObjectSearch.Run(this, new ObjectSearch.FirstObject(name, byTag: false)).Found;

    // ---- scenes -------------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the active scene at the end of this frame. A scene switch runs in this order: the new scene is
    /// built with no lifecycle (a scene that fails to build leaves the old one untouched); the systems hear
    /// that the scene is unloading; the old scene's objects are destroyed (disable, then destroy steps); then
    /// the new scene's active flags are all set, so the first created script can already find every object
    /// that will be active; then its scripts are created and enabled depth-first in file order (an object's
    /// scripts in order, then its children, each root's subtree before the next root), skipping what a
    /// creation step switched off. That walk may be cut over several frames by
    /// <see cref="SceneActivationBudget"/>; meanwhile the new scene's routines wait, the UI keeps showing the
    /// old scene's last frame (its loading cover) and takes no pointer input. The first-frame steps follow at
    /// the start of the frame after the walk ends, in the same order, once every script of the scene was created.
    /// </summary>
    public SceneLoad LoadScene(string name) => BeginLoad(name, background: false);

    /// <summary>
    /// Reads the scene, and builds it where its source allows, off the main thread; the switch (see
    /// <see cref="LoadScene"/>) comes at the end of the frame after reading finished. Progress runs up to 0.9
    /// while reading and stays there while the scripts wake; it is 1, and the load done, in the frame the last
    /// one is enabled.
    /// </summary>
    public SceneLoad LoadSceneAsync(string name) => BeginLoad(name, background: true);

    public bool IsLoading => _pendingLoad != null || _activation != null;

    /// <summary>True while a scene that has replaced the old one is still creating and enabling its scripts.</summary>
    public bool IsActivatingScene => _activation != null;

    /// <summary>The scene whose scripts are still being created, or null; its routines wait until it is done.</summary>
    internal Scene? ActivatingScene => _activation?.Scene;

    /// <summary>
    /// Main-thread seconds per frame that a background load may spend creating and enabling the new scene's
    /// scripts; what is left goes on in the next frames. At least one script is done per frame.
    /// </summary>
    public float SceneActivationBudget { get; set; } = 0.003f;

    /// <summary>A scene read and built off the main thread, waiting for its switch.</summary>
    sealed class Prebuilt
    {
        public readonly Scene Scene;
        public Prebuilt(Scene scene) { Scene = scene; }
    }

    /// <summary>
    /// Runs a background scene parse; the thread pool unless the caller gives another (tests run it inline, so a
    /// load finishes in a known frame).
    /// </summary>
    public Func<Func<object>, Task<object>> ParseInBackground { get; set; } = static parse => Task.Run(parse);

    /// <summary>Parses on the calling thread: a background load then completes within the frame it was asked in.</summary>
    public static Task<object> ParseInline(Func<object> parse)
    {
        try { return Task.FromResult(parse()); }
        catch (Exception e) { return Task.FromException<object>(e); }
    }

    SceneLoad BeginLoad(string name, bool background)
    {
        var op = new SceneLoad(name);
        if (Scenes == null || !Scenes.TryResolve(name, out var canonical))
        {
            op.Error = $"scene '{name}' is not in the build";
            Log.Error($"cannot load scene '{name}': it is not in the build");
            return op;
        }
        var source = Scenes;
        if (background) op.Parsing = ParseInBackground(() => ReadInBackground(source, canonical));
        else
        {
            try { op.Parsed = source.Parse(canonical); }
            catch (Exception e) { Fail(op, e); return op; }
            op.Progress = 0.9f;
        }
        // A newer request wins, as a later load replaces an earlier one.
        _pendingLoad = op;
        return op;
    }

    /// <summary>Parses, and builds too when the source allows it, so the switch frame only swaps scenes and wakes scripts.</summary>
    object ReadInBackground(ISceneSource source, string canonical)
    {
        var parsed = source.Parse(canonical);
        if (!source.BuildsOffMainThread) return parsed;
        var next = new Scene(canonical, this) { Building = true };
        source.Build(parsed, next);
        return new Prebuilt(next);
    }

    static void Fail(SceneLoad op, Exception e)
    {
        op.Error = e.Message;
        Log.Error($"cannot load scene '{op.SceneName}': {e.Message}");
    }

    void AdvanceLoad(SceneLoad op)
    {
        if (op.Parsing != null)
        {
            if (!op.Parsing.IsCompleted) { op.Progress = Math.Max(op.Progress, 0.3f); return; }
            if (op.Parsing.IsFaulted) { _pendingLoad = null; Fail(op, op.Parsing.Exception!.GetBaseException()); return; }
            op.Parsed = op.Parsing.Result;
            op.Parsing = null;
            op.Progress = 0.9f;
            return; // the bar shows full for a frame before the switch
        }
        _pendingLoad = null;
        long switchStart = Stopwatch.GetTimestamp();
        try { SwitchTo(op.SceneName, op.Parsed!, op); }
        catch (Exception e) { Fail(op, e); return; }
        // Tearing the old scene down counts against the frame's share, so the switch frame is no longer than the rest.
        ContinueActivation(SceneActivationBudget, switchStart);
    }

    void ContinueActivation(float budget = -1f, long from = 0)
    {
        if (budget < 0) budget = SceneActivationBudget;
        var a = _activation!;
        long deadline = float.IsPositiveInfinity(budget) ? long.MaxValue : (from != 0 ? from : Stopwatch.GetTimestamp()) + (long)(budget * Stopwatch.Frequency);
        if (!a.Continue(deadline)) return;
        _activation = null;
        if (a.Load is { } op)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    /// <summary>Replaces the active scene and starts waking the new one's scripts.</summary>
    void SwitchTo(string name, object parsed, SceneLoad? op)
    {
        Scenes!.TryResolve(name, out var canonical);
        Scene next;
        if (parsed is Prebuilt built) next = built.Scene;
        else
        {
            // Built first: a scene that fails to build leaves the current one and its systems untouched.
            next = new Scene(canonical, this) { Building = true };
            Scenes.Build(parsed, next);
        }
        for (int i = 0; i < _systems.Count; i++) Run(_systems[i], static (s, _) => s.SceneUnloading(), "SceneUnloading");
        foreach (var r in ActiveScene.Roots.ToArray()) DestroyNow(r);
        ActiveScene = next;
        next.Building = false;
        foreach (var r in next.Roots) r.ComputeActiveSilently();
        _activation = new SceneActivation(Lifecycle, next, op);
    }

    /// <summary>Opens a scene at once, before the first frame (start-up, tests).</summary>
    public void OpenSceneNow(string name)
    {
        s_running.Value = this;
        if (Scenes == null || !Scenes.TryResolve(name, out var canonical))
            throw new SceneFileException($"scene '{name}' is not in the build");
        SwitchTo(canonical, Scenes.Parse(canonical), null);
        ContinueActivation(float.PositiveInfinity);
    }

    // ---- application events --------------------------------------------------------------------------

    public void ApplicationPause(bool paused)
    {
        Lifecycle.Broadcast(s => s.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) Prefs.Save();
    }

    public void ApplicationFocus(bool focused)
    {
        Lifecycle.Broadcast(s => s.OnApplicationFocus(focused), "OnApplicationFocus");
        if (!focused) Prefs.Save();
    }

    public void ApplicationQuit()
    {
        Lifecycle.Broadcast(s => s.OnApplicationQuit(), "OnApplicationQuit");
        Prefs.Save();
    }
}
