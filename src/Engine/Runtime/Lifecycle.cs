namespace ClinicRounds.Engine;

/// <summary>Runs each script's lifecycle steps and keeps the per-frame lists. Every step is guarded: an escaped error is logged and ends that step only.</summary>
internal sealed class Lifecycle
{
    readonly World _world;
    internal readonly ScriptList Updates = new(static s => s.UpdateSlot, static (s, i) => s.UpdateSlot = i);
    internal readonly ScriptList FixedUpdates = new(static s => s.FixedSlot, static (s, i) => s.FixedSlot = i);
    internal readonly ScriptList LateUpdates = new(static s => s.LateSlot, static (s, i) => s.LateSlot = i);
    // A script takes at most one engine pass, so the two share a slot.
    internal readonly ScriptList Animators = new(static s => s.EngineSlot, static (s, i) => s.EngineSlot = i);
    internal readonly ScriptList CameraBrains = new(static s => s.EngineSlot, static (s, i) => s.EngineSlot = i);
    internal readonly ScriptList Solvers = new(static s => s.EngineSlot, static (s, i) => s.EngineSlot = i);
    internal readonly ScriptList Directors = new(static s => s.EngineSlot, static (s, i) => s.EngineSlot = i);
    readonly List<GameScript> _startQueue = new();

    public Lifecycle(World world) { _world = world; }

    /// <summary>The script's object became active in the hierarchy, or the script was added to an active one.</summary>
    public void Activate(GameScript s)
    {
        if (s.DestroyedFlag) return;
        if (!s.Created)
        {
            s.Created = true;
            try { s.OnCreate(); } catch (Exception e) { Log.Exception(e, $"{s}.OnCreate"); }
        }
        if (s.Enabled && s.SceneObject.ActiveInHierarchy && !s.EnabledNow) Enable(s);
    }

    public void Deactivate(GameScript s)
    {
        if (s.EnabledNow) Disable(s);
        // Deactivating an object ends its scripts' routines.
        _world.Routines.StopAll(s);
    }

    public void EnabledChanged(GameScript s)
    {
        if (!s.SceneObject.ActiveInHierarchy || !s.Created) return;
        if (s.Enabled && !s.EnabledNow) Enable(s);
        else if (!s.Enabled && s.EnabledNow) Disable(s);
    }

    void Enable(GameScript s)
    {
        s.EnabledNow = true;
        // Per-frame hooks begin after the first-frame step.
        if (s.Started) JoinLists(s);
        else if (!s.StartQueued) { s.StartQueued = true; _startQueue.Add(s); }
        try { s.OnEnable(); } catch (Exception e) { Log.Exception(e, $"{s}.OnEnable"); }
    }

    void JoinLists(GameScript s)
    {
        if (s.TypeInfo.HasUpdate) Updates.Add(s);
        if (s.TypeInfo.HasFixedUpdate) FixedUpdates.Add(s);
        if (s.TypeInfo.HasLateUpdate) LateUpdates.Add(s);
        EngineList(s.Pass)?.Add(s);
    }

    void Disable(GameScript s)
    {
        s.EnabledNow = false;
        Updates.Remove(s);
        FixedUpdates.Remove(s);
        LateUpdates.Remove(s);
        // The engine lists share one slot field, so only the script's own list may clear it.
        EngineList(s.Pass)?.Remove(s);
        try { s.OnDisable(); } catch (Exception e) { Log.Exception(e, $"{s}.OnDisable"); }
    }

    ScriptList? EngineList(EnginePass pass) => pass switch
    {
        EnginePass.Animation => Animators,
        EnginePass.Cameras => CameraBrains,
        EnginePass.IK => Solvers,
        EnginePass.Sequencer => Directors,
        _ => null,
    };

    /// <summary>Before-first-frame steps of every script enabled since the last call.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Scripts enabled by a start step get theirs next frame.
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _startQueue[i];
            s.StartQueued = false;
            if (s.Started || !s.EnabledNow || s.DestroyedFlag) continue;
            s.Started = true;
            try { s.OnStart(); } catch (Exception e) { Log.Exception(e, $"{s}.OnStart"); }
            if (s.EnabledNow) JoinLists(s);
        }
        _startQueue.RemoveRange(0, n);
    }

    public void RunUpdates() => Run(Updates, 0);
    public void RunFixedUpdates() => Run(FixedUpdates, 1);
    public void RunLateUpdates() => Run(LateUpdates, 2);
    public void RunAnimators() => Run(Animators, 3);
    public void RunCameraBrains() => Run(CameraBrains, 3);
    public void RunDirectors() => Run(Directors, 3);

    /// <summary>The solvers in stages (feet, then hands, then the look, then fingers), each over the list as it stood.</summary>
    public void RunSolvers()
    {
        int n = Solvers.Count;
        if (n == 0) return;
        for (int stage = 0; stage < IKSolver.Stages; stage++)
        {
            for (int i = 0; i < n; i++)
            {
                if (Solvers.Items[i] is not IKSolver s || s.Stage != stage) continue;
                try { s.EngineStep(); }
                catch (Exception e) { Log.Exception(e, $"{s}.EngineStep"); }
            }
        }
    }

    static readonly string[] StepNames = { "OnUpdate", "OnFixedUpdate", "OnLateUpdate", "EngineStep" };

    /// <summary>
    /// One pass over a list as it stood when the pass began: the count is read once, so scripts joining during
    /// the pass wait for the next one; a script leaving mid-pass is skipped, even when a join moved the list to
    /// a larger array meanwhile (see <see cref="ScriptList"/>). After an error the pass resumes with the next script.
    /// </summary>
    static void Run(ScriptList list, int kind)
    {
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            try
            {
                i = kind switch
                {
                    0 => PassUpdate(list, i, n),
                    1 => PassFixed(list, i, n),
                    2 => PassLate(list, i, n),
                    _ => PassEngine(list, i, n),
                };
            }
            catch (Exception e)
            {
                i = list.Cursor;
                Log.Exception(e, $"{list.Items[i]}.{StepNames[kind]}");
                i++;
            }
        }
    }

    // The tight loops sit outside any try and read a local array, so the JIT keeps them in registers; the cursor
    // is written for the handler above and never read back here.
    static int PassUpdate(ScriptList list, int i, int n)
    {
        var items = list.Items;
        for (; i < n; i++) { list.Cursor = i; items[i]?.OnUpdate(); }
        return n;
    }

    static int PassFixed(ScriptList list, int i, int n)
    {
        var items = list.Items;
        for (; i < n; i++) { list.Cursor = i; items[i]?.OnFixedUpdate(); }
        return n;
    }

    static int PassLate(ScriptList list, int i, int n)
    {
        var items = list.Items;
        for (; i < n; i++) { list.Cursor = i; items[i]?.OnLateUpdate(); }
        return n;
    }

    static int PassEngine(ScriptList list, int i, int n)
    {
        var items = list.Items;
        for (; i < n; i++) { list.Cursor = i; items[i]?.EngineStep(); }
        return n;
    }

    public void Compact()
    {
        Updates.Compact();
        FixedUpdates.Compact();
        LateUpdates.Compact();
        Animators.Compact();
        CameraBrains.Compact();
        Solvers.Compact();
        Directors.Compact();
    }

    public void DestroyScript(GameScript s)
    {
        if (s.EnabledNow) Disable(s);
        _world.Routines.StopAll(s);
        if (s.Created)
        {
            try { s.OnDestroy(); } catch (Exception e) { Log.Exception(e, $"{s}.OnDestroy"); }
        }
    }

    /// <summary>Calls a hook on every live script of the world (pause, focus, quit).</summary>
    public void Broadcast(Action<GameScript> hook, string name)
    {
        foreach (var s in _world.AllScripts())
        {
            if (!s.EnabledNow) continue;
            try { hook(s); } catch (Exception e) { Log.Exception(e, $"{s}.{name}"); }
        }
    }
}
