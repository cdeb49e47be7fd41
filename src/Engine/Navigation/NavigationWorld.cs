using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The navigation of one world: the grid of the enabled <see cref="NavMeshSurface"/>, path and ground queries on
/// it, and every frame before the update hooks the steps of the enabled <see cref="NavMeshAgent"/>s. The grid is
/// built on first need after a scene has woken, and again after a surface is switched on or off or the scene
/// changes: the colliders' boxes are taken on the main thread and the grid is built through the world's
/// <see cref="World.ParseInBackground"/>, so no frame stalls on it. Until it lands agents keep their requests
/// queued (<see cref="NavMeshAgent.PathPending"/> stays true) and stand still. Paths are searched at most
/// <see cref="MaxSearchesPerFrame"/> times a frame; agents asking beyond that keep walking their old path and are
/// served first in the next frames.
/// </summary>
public sealed class NavigationWorld : IWorldSystem
{
    readonly World _world;
    readonly List<NavMeshAgent> _agents = new();
    readonly List<NavMeshObstacle> _obstacles = new();
    readonly Crowd _crowd = new();
    readonly Queue<NavMeshAgent> _waiting = new();
    NavGrid? _grid;
    bool _dirty = true;
    int _searchesThisFrame;
    // The build in flight and what it was made from; a newer request drops it.
    Task<object>? _building;
    Snapshot? _snapshot;

    public NavigationWorld(World world) { _world = world; }

    public static NavigationWorld Of(World world) => world.Navigation;

    public int MaxSearchesPerFrame { get; set; } = 4;
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>
    /// The current grid; when it is due or still building in the background it is built here and now, so a caller
    /// asking outright always gets an answer. Null while there is no surface or a scene is still waking.
    /// </summary>
    public NavGrid? Grid
    {
        get
        {
            if (Ready is { } g) return g;
            if (_snapshot is { } s)
            {
                _building = null;
                _snapshot = null;
                Adopt(s.Build(), s.Started);
            }
            return _grid;
        }
    }

    /// <summary>The grid if it has landed, starting its background build when due; never waits.</summary>
    internal NavGrid? Ready
    {
        get
        {
            if (_dirty && !_world.IsActivatingScene) StartBuild();
            if (_building is { IsCompleted: true } t) Land(t);
            return _building == null ? _grid : null;
        }
    }

    /// <summary>A grid is on its way: agents asking now are served once it lands.</summary>
    internal bool Building => _building != null || (_dirty && FindSurface() != null);

    /// <summary>The grid is built again on next need.</summary>
    public void Invalidate() { _dirty = true; }

    /// <summary>
    /// See <see cref="NavGrid.CalculatePath"/>; false too when there is no grid. A grid still building in the
    /// background is built on the spot for it: callers asking once (placing a walker) need a real answer.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (Grid is not { } g) { corners.Clear(); return false; }
        return g.CalculatePath(from, to, corners);
    }

    /// <summary>The nearest point of walkable ground within <paramref name="maxDistance"/>; false when none is. Builds a pending grid on the spot, as <see cref="CalculatePath"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = default;
        return Grid is { } g && g.SamplePosition(point, maxDistance, out hit);
    }

    NavMeshSurface? FindSurface()
    {
        foreach (var s in _world.FindAll<NavMeshSurface>())
            if (s.Enabled) return s;
        return null;
    }

    /// <summary>Takes the colliders' placed shapes on the main thread and hands the grid's build to the background.</summary>
    void StartBuild()
    {
        _dirty = false;
        _grid = null;
        _building = null;
        _snapshot = null;
        var surface = FindSurface();
        if (surface == null) return;
        var s = new Snapshot { Started = System.Diagnostics.Stopwatch.GetTimestamp() };
        var physics = PhysicsWorld.Of(_world);
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || !c.IsLive()) continue;
            int layer = c.SceneObject.Layer;
            if ((uint)layer > 31) continue;
            int bit = 1 << layer;
            if ((surface.WalkableLayers & bit) != 0)
            {
                s.Walkable.Add(c.PlacedShape());
                s.WalkCosts.Add(CostOver(c.SceneObject));
            }
            else if ((surface.ObstacleLayers & bit) != 0 && !Moves(c)) s.Obstacles.Add(c.PlacedShape());
        }
        foreach (var a in _world.FindAll<NavMeshArea>())
        {
            if (!a.Enabled || a.Size == Vector3.Zero) continue;
            var t = a.Transform;
            s.Areas.Add(ColliderShape.Box(t.Position, t.Rotation, a.Size * t.LossyScale * 0.5f));
            s.AreaCosts.Add(Price(a.Cost));
        }
        if (surface.Extent.X > 0 && surface.Extent.Y > 0)
        {
            var p = surface.Transform.Position;
            var e = new Vector3(surface.Extent.X, 0, surface.Extent.Y);
            s.Limit = new Bounds(p - e, p + e);
        }
        s.CellSize = surface.CellSize;
        s.AgentRadius = MathF.Max(0, surface.AgentRadius);
        s.AgentHeight = surface.AgentHeight;
        s.MaxStep = surface.MaxStep;
        s.MaxCells = Math.Max(1, surface.MaxCells);
        _snapshot = s;
        _building = _world.ParseInBackground(s.Build);
    }

    void Land(Task<object> t)
    {
        var s = _snapshot!;
        _building = null;
        _snapshot = null;
        if (t.IsCompletedSuccessfully) Adopt((NavGrid)t.Result, s.Started);
        else Log.Error($"navigation grid could not be built: {t.Exception?.InnerException?.Message ?? "cancelled"}");
    }

    void Adopt(NavGrid grid, long started)
    {
        _grid = grid;
        Log.Info($"navigation grid {grid.Width}x{grid.Depth} cells of {grid.CellSize:0.###} m, {grid.RegionCount} pieces, built in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    /// <summary>What a grid is built from, copied off the scene so the build never touches live objects.</summary>
    sealed class Snapshot
    {
        public readonly List<ColliderShape> Walkable = new(), Obstacles = new(), Areas = new();
        public readonly List<float> WalkCosts = new(), AreaCosts = new();
        public Bounds? Limit;
        public float CellSize, AgentRadius, AgentHeight, MaxStep;
        public int MaxCells;
        public long Started;

        public NavGrid Build()
            => NavGrid.Build(Walkable, WalkCosts, Areas, AreaCosts, Obstacles, CellSize, AgentRadius, AgentHeight, MaxStep, Limit, MaxCells);
    }

    /// <summary>The cost the nearest priced object above a walkable collider gives it.</summary>
    static float CostOver(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is NavMeshArea { Enabled: true } a && a.Size == Vector3.Zero) return Price(a.Cost);
        return 1f;
    }

    // Below 1 would make the search's distance guess overshoot and paths come out crooked.
    static float Price(float cost) => float.IsFinite(cost) ? Math.Clamp(cost, 1f, 1000f) : 1f;

    static bool Moves(Collider c)
        => c.GetComponentInParent<NavMeshAgent>() != null || c.AttachedRigidbody is { IsKinematic: false };

    internal void Add(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavMeshAgent a) { _agents.Remove(a); }
    internal void Add(NavMeshObstacle o) { if (!_obstacles.Contains(o)) _obstacles.Add(o); }
    internal void Remove(NavMeshObstacle o) { _obstacles.Remove(o); }

    /// <summary>Searches now if this frame's budget allows, else queues the agent; true when it searched.</summary>
    internal bool RequestPath(NavMeshAgent a)
    {
        if (_searchesThisFrame < MaxSearchesPerFrame && Ready is { } g)
        {
            // Only real searches count: a goal off the ground or cut off fails before searching.
            int before = g.Searches;
            a.Repath(g);
            _searchesThisFrame += g.Searches - before;
            return true;
        }
        if (!a.Queued) { a.Queued = true; _waiting.Enqueue(a); }
        return false;
    }

    public void PreUpdate()
    {
        _searchesThisFrame = 0;
        if (_world.IsActivatingScene) return;
        var grid = Ready;
        if (grid == null) return;
        while (_waiting.Count > 0 && _searchesThisFrame < MaxSearchesPerFrame)
        {
            var a = _waiting.Dequeue();
            a.Queued = false;
            if (!a.IsLive() || !a.PathPending) continue;
            int before = grid.Searches;
            a.Repath(grid);
            _searchesThisFrame += grid.Searches - before;
        }
        float dt = _world.Clock.DeltaTime;
        // Everyone's place and motion as the frame begins, for the agents to steer round.
        _crowd.Clear();
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.CrowdSlot = a.IsLive() ? _crowd.Add(a.Transform.Position, a.Velocity, a.Radius) : -1;
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (!o.IsLive()) continue;
            var p = o.Transform.Position;
            o.Velocity = o.Placed && dt > 0 ? (p - o.LastPosition) / dt : Vector3.Zero;
            o.LastPosition = p;
            o.Placed = true;
            _crowd.Add(p, o.Velocity, o.Radius);
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsLive()) a.Tick(grid, dt, _crowd);
        }
    }

    public void SceneUnloading()
    {
        _dirty = true;
        _grid = null;
        _building = null;
        _snapshot = null;
        _waiting.Clear();
        _obstacles.Clear();
    }
}
