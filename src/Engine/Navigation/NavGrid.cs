using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The walkable ground as a fine grid of square cells on the XZ plane, each with the height of the highest
/// walkable top face over it. Cells under an obstacle, grown by the agent radius, are closed. Paths are searched
/// cell to cell (A*, eight neighbours, no cutting of closed corners) and then pulled straight along lines of
/// sight, so a walker goes straight down a pavement and turns only at corners. One grid serves every agent of a
/// world; the search buffers are its own and reused, so a query allocates nothing once the grid is built.
/// </summary>
public sealed class NavGrid
{
    public const float DefaultMaxStep = 0.4f;

    public readonly float CellSize;
    public readonly Vector2 Origin;
    public readonly int Width, Depth;
    /// <summary>Largest height difference between neighbouring cells an agent steps over (a kerb, a doorstep).</summary>
    public readonly float MaxStep;

    readonly float[] _height;
    readonly float[] _cost;
    readonly bool[] _open;
    readonly int[] _region;
    // Bit k: an agent steps from the cell to its neighbour in direction k.
    readonly byte[] _links;
    readonly int[] _offset;

    // Search state, stamped per query so nothing is cleared between queries.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _stamp;
    readonly bool[] _closed;
    int[] _heap;
    float[] _heapF;
    int _heapCount;
    int _query;
    int[] _cells = new int[256];

    public int CellCount => Width * Depth;
    /// <summary>How many searches this grid has run; tests and benchmarks read it.</summary>
    public int Searches { get; private set; }
    /// <summary>Searches give up after expanding this many cells and report no path.</summary>
    public int MaxSearchNodes { get; set; }

    NavGrid(Vector2 origin, float cellSize, int width, int depth, float maxStep)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxStep = maxStep;
        int n = width * depth;
        _height = new float[n];
        Array.Fill(_height, float.NaN);
        _cost = new float[n];
        Array.Fill(_cost, 1f);
        _open = new bool[n];
        _region = new int[n];
        _links = new byte[n];
        _offset = new int[8];
        for (int k = 0; k < 8; k++) _offset[k] = s_dx[k] + s_dz[k] * width;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapF = new float[n];
        MaxSearchNodes = n;
    }

    /// <summary>
    /// Builds the grid over <paramref name="walkable"/> (their top faces), closing what <paramref name="obstacles"/>
    /// cover between just above the ground and <paramref name="agentHeight"/> over it, grown by
    /// <paramref name="agentRadius"/>. The grid covers the walkables' extent, cut to <paramref name="limit"/> when
    /// it has an area; the cells grow when the extent would need more than <paramref name="maxCells"/>.
    /// </summary>
    internal static NavGrid Build(List<ColliderShape> walkable, List<float> walkCosts, List<ColliderShape> areas, List<float> areaCosts,
        List<ColliderShape> obstacles, float cellSize, float agentRadius,
        float agentHeight, float maxStep, Bounds? limit, int maxCells)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in walkable)
        {
            min = Vector2.Min(min, new Vector2(s.Bounds.Min.X, s.Bounds.Min.Z));
            max = Vector2.Max(max, new Vector2(s.Bounds.Max.X, s.Bounds.Max.Z));
        }
        if (walkable.Count == 0) { min = Vector2.Zero; max = Vector2.One; }
        if (limit is { } l)
        {
            min = Vector2.Max(min, new Vector2(l.Min.X, l.Min.Z));
            max = Vector2.Min(max, new Vector2(l.Max.X, l.Max.Z));
            if (max.X <= min.X || max.Y <= min.Y) { min = Vector2.Zero; max = Vector2.One; }
        }
        cellSize = MathF.Max(0.05f, cellSize);
        var size = max - min;
        while ((long)Math.Ceiling(size.X / cellSize) * (long)Math.Ceiling(size.Y / cellSize) > maxCells) cellSize *= 1.25f;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        var grid = new NavGrid(min, cellSize, w, d, maxStep);
        for (int i = 0; i < walkable.Count; i++) grid.RasterTop(walkable[i], walkCosts[i]);
        for (int i = 0; i < areas.Count; i++) grid.RasterArea(areas[i], areaCosts[i]);
        for (int i = 0; i < grid._open.Length; i++) grid._open[i] = !float.IsNaN(grid._height[i]);
        foreach (var s in obstacles) grid.RasterObstacle(s, agentRadius, agentHeight);
        for (int i = 0; i < grid._links.Length; i++)
        {
            int bits = 0;
            if (grid._open[i])
                for (int k = 0; k < 8; k++)
                    if (grid.Link(i, k)) bits |= 1 << k;
            grid._links[i] = (byte)bits;
        }
        grid.LabelRegions();
        return grid;
    }

    // ---- building -----------------------------------------------------------------------------------

    void CellRange(Bounds b, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - grow - Origin.X) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - grow - Origin.Y) / CellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + grow - Origin.X) / CellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + grow - Origin.Y) / CellSize));
    }

    public Vector2 CellCentre(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>The box's most upward face; a tilted box (a ramp) gives a sloping height.</summary>
    void RasterTop(ColliderShape s, float cost)
    {
        if (!s.IsBox)
        {
            // A sphere or capsule counts by its bounds' top: walkable round shapes are rare and small.
            CellRange(s.Bounds, 0, out int ax0, out int az0, out int ax1, out int az1);
            for (int z = az0; z <= az1; z++)
            for (int x = ax0; x <= ax1; x++) Raise(z * Width + x, s.Bounds.Max.Y, cost);
            return;
        }
        Vector3 up = s.AxisX; float hu = s.Half.X;
        if (MathF.Abs(s.AxisY.Y) > MathF.Abs(up.Y)) { up = s.AxisY; hu = s.Half.Y; }
        if (MathF.Abs(s.AxisZ.Y) > MathF.Abs(up.Y)) { up = s.AxisZ; hu = s.Half.Z; }
        if (up.Y < 0) up = -up;
        if (up.Y < 0.5f) return; // steeper than 60°: a wall, not ground
        var top = s.Center + up * hu;
        CellRange(s.Bounds, 0, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var c = CellCentre(x, z);
            float y = top.Y - (up.X * (c.X - top.X) + up.Z * (c.Y - top.Z)) / up.Y;
            var local = s.ToLocal(new Vector3(c.X, y, c.Y));
            var h = s.Half + new Vector3(1e-4f);
            if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z) Raise(z * Width + x, y, cost);
        }
    }

    void Raise(int i, float y, float cost)
    {
        if (float.IsNaN(_height[i]) || y > _height[i]) { _height[i] = y; _cost[i] = cost; }
    }

    void RasterArea(ColliderShape s, float cost)
    {
        CellRange(s.Bounds, 0, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * Width + x;
            if (float.IsNaN(_height[i])) continue;
            var c = CellCentre(x, z);
            var local = s.ToLocal(new Vector3(c.X, _height[i], c.Y));
            if (MathF.Abs(local.X) <= s.Half.X && MathF.Abs(local.Y) <= s.Half.Y && MathF.Abs(local.Z) <= s.Half.Z) _cost[i] = cost;
        }
    }

    public float CostOf(int cell) => _cost[cell];

    void RasterObstacle(ColliderShape s, float r, float agentHeight)
    {
        CellRange(s.Bounds, r, out int x0, out int z0, out int x1, out int z1);
        // An upright box tests its own footprint; any other shape its bounds' footprint.
        bool upright = s.IsBox && MathF.Abs(s.AxisY.Y) > 0.999f;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * Width + x;
            if (!_open[i]) continue;
            float h = _height[i];
            // Above the head (a roof over a hall) or at the feet (a mat, a kerb) does not block.
            if (s.Bounds.Min.Y >= h + agentHeight || s.Bounds.Max.Y <= h + MaxStep) continue;
            var c = CellCentre(x, z);
            bool covered;
            if (upright)
            {
                var local = s.ToLocal(new Vector3(c.X, s.Center.Y, c.Y));
                covered = MathF.Abs(local.X) <= s.Half.X + r && MathF.Abs(local.Z) <= s.Half.Z + r;
            }
            else if (s.IsBox)
                covered = c.X >= s.Bounds.Min.X - r && c.X <= s.Bounds.Max.X + r && c.Y >= s.Bounds.Min.Z - r && c.Y <= s.Bounds.Max.Z + r;
            else
            {
                var a = new Vector2(s.P0.X, s.P0.Z);
                var ab = new Vector2(s.P1.X, s.P1.Z) - a;
                float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(c - a, ab) / ab.LengthSquared(), 0, 1) : 0;
                covered = Vector2.Distance(c, a + ab * t) <= s.Radius + r;
            }
            if (covered) _open[i] = false;
        }
    }

    /// <summary>Numbers the connected pieces, so a query between two pieces fails at once without a search.</summary>
    void LabelRegions()
    {
        int next = 0;
        var stack = _heap; // free until the first search
        for (int seed = 0; seed < _open.Length; seed++)
        {
            if (!_open[seed] || _region[seed] != 0) continue;
            _region[seed] = ++next;
            int top = 0;
            stack[top++] = seed;
            while (top > 0)
            {
                int i = stack[--top];
                for (int k = 0; k < 8; k++)
                {
                    int j = Step(i, k);
                    if (j >= 0 && _region[j] == 0) { _region[j] = next; stack[top++] = j; }
                }
            }
        }
        RegionCount = next;
    }

    public int RegionCount { get; private set; }

    static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] s_dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>The neighbour of cell <paramref name="i"/> in direction <paramref name="k"/> when an agent can step there, else -1.</summary>
    int Step(int i, int k) => (_links[i] & (1 << k)) != 0 ? i + _offset[k] : -1;

    bool Link(int i, int k)
    {
        int x = i % Width, z = i / Width;
        int nx = x + s_dx[k], nz = z + s_dz[k];
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) return false;
        int j = nz * Width + nx;
        if (!_open[j] || MathF.Abs(_height[j] - _height[i]) > MaxStep) return false;
        if (k >= 4)
        {
            // Diagonals only between two open sides, so a path never squeezes through a closed corner.
            int a = z * Width + nx, b = nz * Width + x;
            if (!_open[a] || !_open[b]) return false;
            if (MathF.Abs(_height[a] - _height[i]) > MaxStep || MathF.Abs(_height[b] - _height[i]) > MaxStep) return false;
        }
        return true;
    }

    // ---- queries ------------------------------------------------------------------------------------

    public bool TryCell(Vector3 p, out int cell)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        cell = -1;
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        cell = z * Width + x;
        return true;
    }

    public bool IsOpen(int cell) => _open[cell];
    public float HeightOf(int cell) => _height[cell];

    /// <summary>The ground height under <paramref name="p"/> when that cell is open.</summary>
    public bool TryHeight(Vector3 p, out float height)
    {
        height = 0;
        if (!TryCell(p, out int c) || !_open[c]) return false;
        height = _height[c];
        return true;
    }

    /// <summary>
    /// The nearest point on open ground within <paramref name="maxDistance"/> of <paramref name="point"/> (distance
    /// counted in 3D, so ground far below or above is passed over).
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit) => Sample(point, maxDistance, out hit, out _);

    bool Sample(Vector3 point, float maxDistance, out Vector3 hit, out int cell)
    {
        hit = default;
        cell = -1;
        if (!(maxDistance >= 0) || !float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        int cx = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance, (Width + Depth) * CellSize) / CellSize) + 1;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int ring = 0; ring <= reach; ring++)
        {
            // Any cell of a later ring lies at least (ring - 1) cells away.
            if (found && (ring - 1) * CellSize * (ring - 1) * CellSize > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            for (int dx = -ring; dx <= ring; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                int x = cx + dx, z = cz + dz;
                if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) continue;
                int i = z * Width + x;
                if (!_open[i]) continue;
                float x0 = Origin.X + x * CellSize, z0 = Origin.Y + z * CellSize;
                var q = new Vector3(Math.Clamp(point.X, x0, x0 + CellSize), _height[i], Math.Clamp(point.Z, z0, z0 + CellSize));
                float d2 = Vector3.DistanceSquared(q, point);
                if (d2 <= best) { best = d2; hit = q; cell = i; found = true; }
            }
        }
        return found;
    }

    /// <summary>How far from a point a query looks for open ground to start or end on.</summary>
    public const float SnapDistance = 2f;

    /// <summary>
    /// The corners of a shortest walk from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="corners"/> (cleared first; starts at the start, ends at the end, both put on the ground).
    /// False, with no corners, when either end is off the ground or they lie on pieces not joined to each other.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Sample(from, SnapDistance, out var a, out int start)) return false;
        if (!Sample(to, SnapDistance, out var b, out int goal)) return false;
        if (_region[start] != _region[goal]) return false;
        if (start == goal || LineOfSight(a, b)) { corners.Add(a); corners.Add(b); return true; }
        int n = Search(start, goal);
        if (n < 0) return false;
        Pull(a, b, n, corners);
        return true;
    }

    /// <summary>A* over the cells; the path's cells, start to goal, go into <see cref="_cells"/>. Returns their count, or -1.</summary>
    int Search(int start, int goal)
    {
        Searches++;
        if (++_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }
        int q = _query;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        Touch(start, q, 0, -1);
        Push(start, Heuristic(start, gx, gz));
        int expanded = 0;
        while (_heapCount > 0)
        {
            int i = Pop();
            if (_closed[i]) continue;
            if (i == goal) return Trace(goal);
            _closed[i] = true;
            if (++expanded > MaxSearchNodes) return -1;
            float gi = _g[i];
            for (int k = 0; k < 8; k++)
            {
                int j = Step(i, k);
                if (j < 0) continue;
                float ng = gi + (k < 4 ? 1f : 1.41421356f) * _cost[j];
                if (_stamp[j] == q)
                {
                    if (_closed[j] || ng >= _g[j]) continue;
                    _g[j] = ng;
                    _parent[j] = i;
                }
                else Touch(j, q, ng, i);
                Push(j, ng + Heuristic(j, gx, gz));
            }
        }
        return -1;
    }

    void Touch(int i, int q, float g, int parent)
    {
        _stamp[i] = q;
        _g[i] = g;
        _parent[i] = parent;
        _closed[i] = false;
    }

    float Heuristic(int i, int gx, int gz)
    {
        int dx = Math.Abs(i % Width - gx), dz = Math.Abs(i / Width - gz);
        // A hair over the true distance breaks ties between equal paths toward the goal. More would shrink the
        // search but let paths cut over lawns and roads that a priced detour should have avoided.
        return (dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx) * 1.001f;
    }

    int Trace(int goal)
    {
        int n = 0;
        for (int i = goal; i >= 0; i = _parent[i]) n++;
        if (_cells.Length < n) _cells = new int[Math.Max(n, _cells.Length * 2)];
        int k = n;
        for (int i = goal; i >= 0; i = _parent[i]) _cells[--k] = i;
        return n;
    }

    // A binary min-heap on f; entries for a cell already bettered are skipped when popped.
    void Push(int i, float f)
    {
        if (_heapCount == _heap.Length)
        {
            // A cell is pushed again each time its cost improves; rare enough to grow here.
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapF, _heapF.Length * 2);
        }
        int k = _heapCount++;
        while (k > 0)
        {
            int p = (k - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heap[k] = _heap[p];
            _heapF[k] = _heapF[p];
            k = p;
        }
        _heap[k] = i;
        _heapF[k] = f;
    }

    int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        float lf = _heapF[_heapCount];
        int k = 0;
        while (true)
        {
            int c = 2 * k + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _heapF[c + 1] < _heapF[c]) c++;
            if (_heapF[c] >= lf) break;
            _heap[k] = _heap[c];
            _heapF[k] = _heapF[c];
            k = c;
        }
        _heap[k] = last;
        _heapF[k] = lf;
        return top;
    }

    Vector3 PointOf(int cell)
    {
        var c = CellCentre(cell % Width, cell / Width);
        return new Vector3(c.X, _height[cell], c.Y);
    }

    /// <summary>String pulling by sight: from each corner, the farthest cell of the path still in a straight line.</summary>
    void Pull(Vector3 a, Vector3 b, int n, List<Vector3> corners)
    {
        corners.Add(a);
        var anchor = a;
        // Points 0..n-1: the start, the inner cells' centres, the end.
        for (int k = 1; k < n - 1; k++)
        {
            var next = k + 1 == n - 1 ? b : PointOf(_cells[k + 1]);
            if (LineOfSight(anchor, next)) continue;
            anchor = PointOf(_cells[k]);
            corners.Add(anchor);
        }
        corners.Add(b);
    }

    /// <summary>
    /// True when every cell the segment crosses on the plane is open and each step between them is one an agent
    /// takes; a segment through a cell corner needs both cells beside it open.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float fx = (a.X - Origin.X) / CellSize, fz = (a.Z - Origin.Y) / CellSize;
        float tx = (b.X - Origin.X) / CellSize, tz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!OpenAt(x, z)) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float adx = MathF.Abs(dx), adz = MathF.Abs(dz);
        float tdx = adx > 1e-9f ? 1f / adx : float.PositiveInfinity;
        float tdz = adz > 1e-9f ? 1f / adz : float.PositiveInfinity;
        float tmx = adx > 1e-9f ? (sx > 0 ? x + 1 - fx : fx - x) * tdx : float.PositiveInfinity;
        float tmz = adz > 1e-9f ? (sz > 0 ? z + 1 - fz : fz - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        float h = _height[z * Width + x];
        // A straight line keeps to ground no dearer than its ends: from pavement to pavement, not across the road.
        float limit = MathF.Max(_cost[z * Width + x], OpenAt(ex, ez) ? _cost[ez * Width + ex] : 1f) + 1e-3f;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be open, then the diagonal one.
                if (!StepTo(x + sx, z, h, limit, out _) || !StepTo(x, z + sz, h, limit, out _)) return false;
                x += sx; z += sz;
                tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!StepTo(x, z, h, limit, out h)) return false;
        }
        return true;
    }

    bool OpenAt(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _open[z * Width + x];

    bool StepTo(int x, int z, float from, float limit, out float h)
    {
        h = from;
        if (!OpenAt(x, z)) return false;
        int i = z * Width + x;
        h = _height[i];
        return MathF.Abs(h - from) <= MaxStep && _cost[i] <= limit;
    }
}
