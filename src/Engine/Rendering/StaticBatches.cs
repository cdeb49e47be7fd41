namespace ClinicRounds.Engine;

/// <summary>
/// The world's static scenery, grouped into <see cref="StaticBatch"/>es as renderers are enabled (so when a scene
/// loads). A static renderer that moves, or turns transparent, leaves its batch for good and is drawn on its own.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Side of the square patches of ground that batches are cut into, so distant patches can be culled.</summary>
    public const float CellSize = 16f;

    internal readonly record struct Key(int Layer, int CellX, int CellZ, string? Texture, bool Unlit, Color Emission, Interior? Inside);

    readonly RenderList<Interior> _interiors;

    internal StaticBatches(RenderList<Interior> interiors) { _interiors = interiors; }

    readonly Dictionary<Key, StaticBatch> _byKey = new();
    readonly List<StaticBatch> _list = new();
    readonly Queue<StaticBatch> _retired = new();
    // Renderers enabled since the last frame: a script that adds one sets its shape and look just after.
    readonly List<MeshRenderer> _pending = new();

    public int Count => _list.Count;
    public StaticBatch this[int index] => _list[index];

    /// <summary>Static renderers drawn alone because they moved after joining a batch.</summary>
    public int Loose { get; private set; }

    /// <summary>A batch that lost its last member, for the renderer to free; null when there is none.</summary>
    public StaticBatch? TakeRetired() => _retired.Count > 0 ? _retired.Dequeue() : null;

    internal static bool Batchable(MeshRenderer r) => !r.LeftBatch && r.DrawColor.a >= 0.999f && r.SceneObject.IsStaticInHierarchy;

    internal void Add(MeshRenderer r)
    {
        if (r.Batch != null || r.PendingStatic || r.LeftBatch) return;
        r.PendingStatic = true;
        _pending.Add(r);
    }

    void Place(MeshRenderer r)
    {
        if (!Batchable(r)) return;
        var t = r.Transform;
        var world = t.WorldMatrix;
        var bounds = MeshBounds.World(r.Mesh, world);
        var c = bounds.Center;
        var m = r.SharedMaterial;
        var key = new Key(r.SceneObject.Layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), m?.Texture, m is { Unlit: true }, m?.Emission ?? Color.Black, InteriorAt(c));
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new StaticBatch(key);
            _byKey.Add(key, batch);
            _list.Add(batch);
        }
        r.Batch = batch;
        r.BatchBounds = bounds;
        r.BatchTransformVersion = t.Version;
        r.BatchColor = r.DrawColor;
        r.BatchMesh = r.Mesh;
        batch.Add(r, bounds);
    }

    /// <summary>The interior whose box holds the point, so scenery inside and outside walls never shares a batch.</summary>
    Interior? InteriorAt(System.Numerics.Vector3 p)
    {
        var list = _interiors.AsSpan();
        for (int i = 0; i < list.Length; i++)
            if (list[i].WorldBox.Contains(p)) return list[i];
        return null;
    }

    internal void Remove(MeshRenderer r)
    {
        r.PendingStatic = false;
        var batch = r.Batch;
        if (batch == null) return;
        r.Batch = null;
        batch.Remove(r);
        if (batch.Count > 0) return;
        _byKey.Remove(batch.Key);
        _list.Remove(batch);
        _retired.Enqueue(batch);
    }

    // How far into the pending renderers the placing has come, when a frame's share ran out.
    int _placed;

    /// <summary>Renderers enabled and not yet in their batch.</summary>
    public int Pending => _pending.Count - _placed;

    /// <summary>
    /// Once a frame: renderers enabled since the last one join their batches (until <paramref name="deadline"/>, a
    /// <see cref="System.Diagnostics.Stopwatch"/> timestamp, when one is given: the rest wait for the next frame);
    /// members that moved, changed shape or turned transparent leave; a changed colour remakes the batch.
    /// </summary>
    public void Update(long deadline = long.MaxValue)
    {
        if (_pending.Count > 0)
        {
            while (_placed < _pending.Count)
            {
                var r = _pending[_placed++];
                if (r.PendingStatic) { r.PendingStatic = false; Place(r); }
                if ((_placed & 31) == 0 && System.Diagnostics.Stopwatch.GetTimestamp() > deadline) break;
            }
            if (_placed == _pending.Count)
            {
                _pending.Clear();
                _placed = 0;
            }
        }
        for (int b = _list.Count - 1; b >= 0; b--)
        {
            var batch = _list[b];
            for (int i = batch.Count - 1; i >= 0; i--)
            {
                var r = batch[i];
                if (r.Transform.Version != r.BatchTransformVersion || r.DrawColor.a < 0.999f || r.Mesh != r.BatchMesh)
                {
                    r.LeftBatch = true;
                    Loose++;
                    Remove(r);
                    continue;
                }
                if (r.DrawColor != r.BatchColor)
                {
                    r.BatchColor = r.DrawColor;
                    batch.Version++;
                }
            }
        }
    }
}
