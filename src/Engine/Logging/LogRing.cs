namespace ClinicRounds.Engine;

/// <summary>The most recent log entries, oldest overwritten first; the array is made once.</summary>
internal sealed class LogRing
{
    readonly LogEntry[] _items;
    int _start;
    int _count;

    public LogRing(int capacity) => _items = new LogEntry[capacity];

    public int Count => _count;

    public void Add(in LogEntry entry)
    {
        if (_count < _items.Length)
        {
            _items[(_start + _count) % _items.Length] = entry;
            _count++;
            return;
        }
        _items[_start] = entry;
        _start = (_start + 1) % _items.Length;
    }

    /// <summary>Oldest first.</summary>
    public LogEntry[] ToArray()
    {
        var copy = new LogEntry[_count];
        for (int i = 0; i < _count; i++) copy[i] = _items[(_start + i) % _items.Length];
        return copy;
    }

    public void Clear()
    {
        // Drop the references too, so old messages can be collected.
        Array.Clear(_items);
        _start = _count = 0;
    }
}
