namespace ClinicRounds.Engine;

/// <summary>
/// Log lines made of a fixed start and a varying end that recurs (an ad network's error, say): each distinct line
/// is built once, so writing it again allocates nothing. Past <see cref="Capacity"/> distinct ends a line is built each time.
/// </summary>
public sealed class LogLines
{
    public const int Capacity = 32;

    readonly string _start;
    readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);

    /// <param name="start">The fixed start of every line.</param>
    /// <param name="expected">Ends known to come, built now so even their first line allocates nothing.</param>
    public LogLines(string start, params string[] expected)
    {
        _start = start ?? throw new ArgumentNullException(nameof(start));
        foreach (var end in expected) With(end);
    }

    /// <summary>The start followed by <paramref name="end"/>.</summary>
    public string With(string? end)
    {
        end ??= "";
        if (_lines.TryGetValue(end, out var line)) return line;
        line = _start + end;
        if (_lines.Count < Capacity) _lines[end] = line;
        return line;
    }
}
