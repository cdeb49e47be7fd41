using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Walks its object over the world's navigation grid to <see cref="Destination"/>: along the corners of a
/// smoothed path, speeding up and braking at <see cref="Acceleration"/>, turning toward where it goes at
/// <see cref="AngularSpeed"/>, and stopping <see cref="StoppingDistance"/> short of the end. Setting a
/// destination that moved only a little from the one the path was made for (less than <see cref="RepathDistance"/>)
/// moves the path's end instead of searching again, so a destination set every frame to a walking target costs a
/// search only now and then. A step allocates nothing.
/// </summary>
public sealed class NavMeshAgent : GameScript
{
    public float Speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    /// <summary>Slow down before the end of the path, so the agent stops at it rather than overshooting.</summary>
    public bool AutoBraking = true;
    /// <summary>When false the agent works out its velocity but leaves moving the object to another (root motion).</summary>
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    /// <summary>How far the destination may move before the path is searched again.</summary>
    public float RepathDistance = 0.5f;
    /// <summary>The agent's body on the ground, which other agents keep clear of.</summary>
    public float Radius = 0.3f;
    /// <summary>Steer round other agents and obstacles; off, the agent walks its path as if alone (others still avoid it).</summary>
    public bool Avoidance = true;

    List<Vector3> _corners = new(32);
    float[] _tail = new float[32];
    int _next;
    Vector3 _pathFor;
    Vector3 _velocity;
    Vector3 _destination;
    bool _hasDestination;
    bool _isStopped;
    bool _failed;
    internal bool Queued;
    internal int CrowdSlot = -1;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>False while the agent has no path to follow: none asked, or the destination is off the ground or cannot be reached.</summary>
    public bool HasPath { get; private set; }
    /// <summary>A search is waiting for its turn: too many were asked this frame, or the grid is still being built.</summary>
    public bool PathPending { get; private set; }
    /// <summary>Along the path from where the agent is to its end; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }
    public Vector3 Velocity => _velocity;
    /// <summary>Where the agent put itself in its last step (its object too, while <see cref="UpdatePosition"/>).</summary>
    public Vector3 NextPosition { get; private set; }
    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? _corners[_next] : Transform.Position;
    /// <summary>The path's corners, start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>A stopped agent brakes and stays where it is, keeping its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>
    /// Asks for a walk to <paramref name="target"/>. True when the agent has or is getting a path there; false when
    /// there is no navigation grid. While the grid is still being built the request waits for it and
    /// <see cref="PathPending"/> stays true.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        if (World is not { } w || !Enabled) return false;
        var nav = w.Navigation;
        if (HasPath && Vector3.DistanceSquared(target, _pathFor) <= RepathDistance * RepathDistance)
        {
            if (nav.Ready is { } g && g.SamplePosition(target, RepathDistance, out var end) && g.LineOfSight(_corners[^2], end))
            {
                _corners[^1] = end;
                UpdateTail();
                return true;
            }
        }
        // A goal that could not be reached is not tried again until it moves.
        if (_failed && Vector3.DistanceSquared(target, _pathFor) <= RepathDistance * RepathDistance) return nav.Ready != null;
        PathPending = true;
        nav.RequestPath(this);
        return nav.Ready != null || nav.Building;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        HasPath = false;
        PathPending = false;
        _hasDestination = false;
        _failed = false;
        _corners.Clear();
        RemainingDistance = 0;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (on the nearest ground) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        if (World?.Navigation.Grid is { } g && g.SamplePosition(position, NavGrid.SnapDistance, out var p)) position = p;
        Transform.Position = position;
        NextPosition = position;
        return true;
    }

    internal void Repath(NavGrid grid)
    {
        PathPending = false;
        if (!_hasDestination) return;
        var from = Transform.Position;
        _pathFor = _destination;
        HasPath = grid.CalculatePath(from, _destination, _corners);
        _failed = !HasPath;
        _next = HasPath ? Math.Min(1, _corners.Count - 1) : 0;
        if (HasPath) UpdateTail();
        else RemainingDistance = 0;
    }

    // Length from each corner to the end, so the remaining distance is one subtraction a frame.
    void UpdateTail()
    {
        int n = _corners.Count;
        if (_tail.Length < n) _tail = new float[Math.Max(n, _tail.Length * 2)];
        _tail[n - 1] = 0;
        for (int i = n - 2; i >= 0; i--) _tail[i] = _tail[i + 1] + Flat(_corners[i + 1] - _corners[i]).Length();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    internal void Tick(NavGrid grid, float dt, Crowd crowd)
    {
        var t = Transform;
        var pos = t.Position;
        var desired = Vector3.Zero;
        if (HasPath)
        {
            // Corners already reached, or passed within this step's reach, are done.
            float reach = MathF.Max(0.05f, _velocity.Length() * dt);
            while (_next < _corners.Count - 1 && Flat(_corners[_next] - pos).Length() <= reach) _next++;
            var toCorner = Flat(_corners[_next] - pos);
            float d = toCorner.Length();
            RemainingDistance = d + _tail[_next];
            if (!_isStopped && RemainingDistance > StoppingDistance && d > 1e-4f)
            {
                float speed = Speed;
                if (AutoBraking && Acceleration > 0)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * (RemainingDistance - StoppingDistance)));
                // Never step past where it should stop.
                if (dt > 0) speed = MathF.Min(speed, (RemainingDistance - StoppingDistance) / dt);
                desired = toCorner / d * speed;
            }
        }
        var before = _velocity;
        bool steered = Avoidance && CrowdSlot >= 0 && desired != Vector3.Zero;
        Accelerate(steered ? crowd.Steer(CrowdSlot, desired, Speed) : desired, dt);
        var next = pos + _velocity * dt;
        // The grid is the wall: a sidestep that would leave the open ground is not taken, and what still would
        // slides along its edge.
        if (steered && !Open(grid, next))
        {
            _velocity = before;
            Accelerate(desired, dt);
            next = pos + _velocity * dt;
            if (!Open(grid, next) && Open(grid, pos))
            {
                if (Open(grid, new Vector3(next.X, next.Y, pos.Z))) _velocity.Z = 0;
                else if (Open(grid, new Vector3(pos.X, next.Y, next.Z))) _velocity.X = 0;
                else _velocity = Vector3.Zero;
                next = pos + _velocity * dt;
            }
        }
        // The margin kept from walls is the agent's own width: brushing into it on a turn keeps the height.
        if (grid.TryHeight(next, out float h)) next.Y = h;
        NextPosition = next;
        if (UpdatePosition && next != pos) t.Position = next;
        if (UpdateRotation && _velocity.LengthSquared() > 0.01f && dt > 0)
        {
            float heading = MathF.Atan2(_velocity.X, _velocity.Z);
            var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            float angle = AngleBetween(t.Rotation, goal);
            float step = AngularSpeed * MathF.PI / 180f * dt;
            t.Rotation = angle <= step || angle < 1e-5f ? goal : Quaternion.Slerp(t.Rotation, goal, step / angle);
        }
    }

    static bool Open(NavGrid grid, Vector3 p) => grid.TryCell(p, out int cell) && grid.IsOpen(cell);

    void Accelerate(Vector3 desired, float dt)
    {
        float maxChange = Acceleration > 0 ? Acceleration * dt : float.PositiveInfinity;
        var change = desired - _velocity;
        float cl = change.Length();
        // Braking to a stop at the end of the path is never slower than asked.
        if (cl > maxChange && !(desired == Vector3.Zero && HasPath && RemainingDistance <= StoppingDistance)) change *= maxChange / cl;
        _velocity += change;
    }

    static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot);
    }

    protected internal override void OnEnable()
    {
        if (World is not { } w) return;
        w.Navigation.Add(this);
        NextPosition = Transform.Position;
        if (_hasDestination) SetDestination(_destination);
    }

    protected internal override void OnDisable()
    {
        World?.Navigation.Remove(this);
        HasPath = false;
        _velocity = Vector3.Zero;
    }

    protected internal override void AfterClone()
    {
        base.AfterClone();
        // The copy gets its own path buffers.
        _corners = new List<Vector3>(32);
        _tail = new float[32];
        HasPath = false;
        Queued = false;
        CrowdSlot = -1;
    }
}
