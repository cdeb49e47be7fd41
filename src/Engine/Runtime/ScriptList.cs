namespace ClinicRounds.Engine;

/// <summary>
/// Scripts that take one per-frame hook, in the order they were enabled. Removal leaves a hole that is
/// closed after the pass, so a pass never shifts under its own feet and steady frames allocate nothing.
/// A pass reads the array it began with; when a join outgrows it mid-pass, the old array is kept until the
/// next compaction and a script leaving is cleared from it too, so the pass still skips it.
/// </summary>
internal sealed class ScriptList
{
    GameScript?[] _items = new GameScript?[64];
    int _count;
    int _holes;
    readonly List<GameScript?[]> _outgrown = new();
    readonly Func<GameScript, int> _getSlot;
    readonly Action<GameScript, int> _setSlot;

    public ScriptList(Func<GameScript, int> getSlot, Action<GameScript, int> setSlot) { _getSlot = getSlot; _setSlot = setSlot; }

    public int Count => _count;
    /// <summary>The slot a pass is calling, so an error can name the script and the pass go on after it.</summary>
    internal int Cursor;
    /// <summary>The backing slots; a pass reads the first <see cref="Count"/> of the array it began with.</summary>
    public GameScript?[] Items => _items;
    public GameScript? this[int i] => _items[i];

    public void Add(GameScript s)
    {
        if (_getSlot(s) >= 0) return;
        if (_count == _items.Length)
        {
            _outgrown.Add(_items);
            Array.Resize(ref _items, _items.Length * 2);
        }
        _setSlot(s, _count);
        _items[_count++] = s;
    }

    public void Remove(GameScript s)
    {
        int slot = _getSlot(s);
        if (slot < 0) return;
        _items[slot] = null;
        for (int k = 0; k < _outgrown.Count; k++)
            if (slot < _outgrown[k].Length) _outgrown[k][slot] = null;
        _setSlot(s, -1);
        _holes++;
    }

    /// <summary>Between frames: closes the holes and lets go of outgrown arrays, as no pass is running.</summary>
    public void Compact()
    {
        _outgrown.Clear();
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var s = _items[r];
            if (s == null) continue;
            _items[w] = s;
            _setSlot(s, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) if (_items[i] is { } s) _setSlot(s, -1);
        Array.Clear(_items, 0, _count);
        _outgrown.Clear();
        _count = 0;
        _holes = 0;
    }
}
