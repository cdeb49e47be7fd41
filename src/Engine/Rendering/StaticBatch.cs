namespace ClinicRounds.Engine;

/// <summary>
/// Static mesh renderers of one layer, one patch of ground and one surface look (texture, lit or unlit, glow),
/// merged by the renderer into one mesh with the colours in its vertices, so they cost one draw call.
/// </summary>
public sealed class StaticBatch
{
    internal readonly StaticBatches.Key Key;
    readonly List<MeshRenderer> _members = new();

    internal StaticBatch(StaticBatches.Key key) { Key = key; }

    public int Layer => Key.Layer;
    public string? Texture => Key.Texture;
    public bool Unlit => Key.Unlit;
    public Color Emission => Key.Emission;
    /// <summary>The interior its members stand in, or null outdoors.</summary>
    public Interior? Inside => Key.Inside;

    public int Count => _members.Count;
    public MeshRenderer this[int index] => _members[index];

    /// <summary>World box around every member.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Goes up whenever the merged mesh must be made again (a member joined, left or changed colour).</summary>
    public int Version { get; internal set; }

    /// <summary>The renderer's merged mesh and the version it was made from; never touched by the engine.</summary>
    public object? Handle;
    public int HandleVersion = -1;

    internal void Add(MeshRenderer r, in Bounds b)
    {
        _members.Add(r);
        Bounds = _members.Count == 1 ? b : MeshBounds.Union(Bounds, b);
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = _members.IndexOf(r);
        if (i < 0) return;
        _members.RemoveAt(i);
        Version++;
        if (_members.Count == 0) return;
        var b = _members[0].BatchBounds;
        for (int k = 1; k < _members.Count; k++) b = MeshBounds.Union(b, _members[k].BatchBounds);
        Bounds = b;
    }
}
