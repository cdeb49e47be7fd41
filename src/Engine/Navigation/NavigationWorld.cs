using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The navigation of one world: the grid of the enabled <see cref="NavMeshSurface"/>, path and ground queries on
/// it, and every frame before the update hooks the steps of the enabled <see cref="NavMeshAgent"/>s. The grid is
/// built on first need after a scene has woken, and again after a surface is switched on or off or the scene
/// changes. Paths are searched at most <see cref="MaxSearchesPerFrame"/> times a frame; agents asking beyond that
/// keep walking their old path and are served first in the next frames.
/// </summary>
public sealed class NavigationWorld : IWorldSystem
{
    readonly World _world;
    readonly List<NavMeshAgent> _agents = new();
    readonly Queue<NavMeshAgent> _waiting = new();
    readonly List<ColliderShape> _walkable = new();
    readonly List<ColliderShape> _obstacles = new();
    readonly List<float> _walkCosts = new();
    readonly List<ColliderShape> _areas = new();
    readonly List<float> _areaCosts = new();
    NavGrid? _grid;
    bool _dirty = true;
    int _searchesThisFrame;

    public NavigationWorld(World world) { _world = world; }

    public static NavigationWorld Of(World world) => world.Navigation;

    public int MaxSearchesPerFrame { get; set; } = 4;
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>The current grid, building it first if it is due; null while there is no surface or a scene is still waking.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (_dirty && !_world.IsActivatingScene) Rebuild();
            return _grid;
        }
    }

    /// <summary>The grid is built again on next need.</summary>
    public void Invalidate() { _dirty = true; }

    /// <summary>See <see cref="NavGrid.CalculatePath"/>; false too when there is no grid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (Grid is not { } g) { corners.Clear(); return false; }
        return g.CalculatePath(from, to, corners);
    }

    /// <summary>The nearest point of walkable ground within <paramref name="maxDistance"/>; false when none is.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = default;
        return Grid is { } g && g.SamplePosition(point, maxDistance, out hit);
    }

    void Rebuild()
    {
        _dirty = false;
        _grid = null;
        NavMeshSurface? surface = null;
        foreach (var s in _world.FindAll<NavMeshSurface>())
            if (s.Enabled) { surface = s; break; }
        if (surface == null) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _walkable.Clear();
        _walkCosts.Clear();
        _obstacles.Clear();
        _areas.Clear();
        _areaCosts.Clear();
        var physics = PhysicsWorld.Of(_world);
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || !c.IsLive()) continue;
            int layer = c.SceneObject.Layer;
            if ((uint)layer > 31) continue;
            int bit = 1 << layer;
            if ((surface.WalkableLayers & bit) != 0)
            {
                _walkable.Add(c.PlacedShape());
                _walkCosts.Add(CostOver(c.SceneObject));
            }
            else if ((surface.ObstacleLayers & bit) != 0 && !Moves(c)) _obstacles.Add(c.PlacedShape());
        }
        foreach (var a in _world.FindAll<NavMeshArea>())
        {
            if (!a.Enabled || a.Size == Vector3.Zero) continue;
            var t = a.Transform;
            _areas.Add(ColliderShape.Box(t.Position, t.Rotation, a.Size * t.LossyScale * 0.5f));
            _areaCosts.Add(Price(a.Cost));
        }
        Bounds? limit = null;
        if (surface.Extent.X > 0 && surface.Extent.Y > 0)
        {
            var p = surface.Transform.Position;
            var e = new Vector3(surface.Extent.X, 0, surface.Extent.Y);
            limit = new Bounds(p - e, p + e);
        }
        _grid = NavGrid.Build(_walkable, _walkCosts, _areas, _areaCosts, _obstacles, surface.CellSize, MathF.Max(0, surface.AgentRadius), surface.AgentHeight,
            surface.MaxStep, limit, Math.Max(1, surface.MaxCells));
        Log.Info($"navigation grid {_grid.Width}x{_grid.Depth} cells of {_grid.CellSize:0.###} m, {_grid.RegionCount} pieces, built in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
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

    /// <summary>Searches now if this frame's budget allows, else queues the agent; true when it searched.</summary>
    internal bool RequestPath(NavMeshAgent a)
    {
        if (_searchesThisFrame < MaxSearchesPerFrame && Grid is { } g)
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
        var grid = Grid;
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
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsLive()) a.Tick(grid, dt);
        }
    }

    public void SceneUnloading()
    {
        _dirty = true;
        _grid = null;
        _waiting.Clear();
    }
}
