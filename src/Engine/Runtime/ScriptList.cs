namespace ClinicRounds.Engine;

/// <summary>
/// Scripts that take one per-frame hook, in the order they were enabled. Removal leaves a hole that is
/// closed after the pass, so a pass never shifts under its own feet and steady frames allocate nothing.
/// </summary>
internal sealed class ScriptList
{
    GameScript?[] _items = new GameScript?[64];
    int _count;
    int _holes;
    readonly Func<GameScript, int> _getSlot;
    readonly Action<GameScript, int> _setSlot;

    public ScriptList(Func<GameScript, int> getSlot, Action<GameScript, int> setSlot) { _getSlot = getSlot; _setSlot = setSlot; }

    public int Count => _count;
    /// <summary>The backing slots; a pass reads the first <see cref="Count"/>.</summary>
    public GameScript?[] Items => _items;
    public GameScript? this[int i] => _items[i];

    public void Add(GameScript s)
    {
        if (_getSlot(s) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _setSlot(s, _count);
        _items[_count++] = s;
    }

    public void Remove(GameScript s)
    {
        int slot = _getSlot(s);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(s, -1);
        _holes++;
    }

    public void Compact()
    {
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
        _count = 0;
        _holes = 0;
    }
}
