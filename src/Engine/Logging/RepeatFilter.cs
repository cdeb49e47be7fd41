using System.Globalization;

namespace ClinicRounds.Engine;

/// <summary>
/// Lets a fault that recurs (a script throwing every frame) through once in full, then only counts it and
/// reports the count now and then. A bounded table: when it is full, the fault seen longest ago leaves it.
/// Comparing a sighting with the table allocates nothing. Not thread-safe; the log holds its lock.
/// </summary>
internal sealed class RepeatFilter
{
    public const int Slots = 32;

    struct Slot
    {
        public LogLevel Level;
        public string? Where;
        public Type? Type;
        public string Message;
        public int Count;
        public long ReportedAt;
        public long SeenAt;
    }

    readonly Slot[] _slots = new Slot[Slots];
    readonly long _reportEveryMs;
    int _used;

    public RepeatFilter(long reportEveryMs) => _reportEveryMs = reportEveryMs;

    /// <summary>
    /// True when this fault is new and is to be written in full. Otherwise it is counted, and
    /// <paramref name="summary"/> holds a line with the count when one is due. A new fault that pushes an old
    /// one out of the table hands back the old one's pending count the same way.
    /// </summary>
    public bool FirstSighting(LogLevel level, string? where, Type? type, string message, long nowMs, out string? summary)
    {
        summary = null;
        for (int i = 0; i < _used; i++)
        {
            ref var s = ref _slots[i];
            if (s.Level != level || s.Type != type || !string.Equals(s.Where, where, StringComparison.Ordinal)
                || !string.Equals(s.Message, message, StringComparison.Ordinal)) continue;
            s.Count++;
            s.SeenAt = nowMs;
            if (nowMs - s.ReportedAt >= _reportEveryMs) summary = TakeSummary(ref s, nowMs);
            return false;
        }

        int slot = _used;
        if (_used < Slots) _used++;
        else
        {
            slot = 0;
            for (int i = 1; i < Slots; i++)
                if (_slots[i].SeenAt < _slots[slot].SeenAt) slot = i;
            if (_slots[slot].Count > 0) summary = TakeSummary(ref _slots[slot], nowMs);
        }
        _slots[slot] = new Slot { Level = level, Where = where, Type = type, Message = message, ReportedAt = nowMs, SeenAt = nowMs };
        return true;
    }

    /// <summary>Lines for every count not yet reported (at a flush and when the log closes).</summary>
    public void TakePending(long nowMs, List<(LogLevel Level, string Line)> into)
    {
        for (int i = 0; i < _used; i++)
            if (_slots[i].Count > 0) into.Add((_slots[i].Level, TakeSummary(ref _slots[i], nowMs)));
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _used = 0;
    }

    static string TakeSummary(ref Slot s, long nowMs)
    {
        string count = s.Count == 1 ? "1 more time" : s.Count.ToString(CultureInfo.InvariantCulture) + " more times";
        string text = s.Type != null
            ? $"{s.Where}: {s.Type.Name}: {s.Message} (repeated {count})"
            : $"{s.Message} (repeated {count})";
        s.Count = 0;
        s.ReportedAt = nowMs;
        return text;
    }
}
