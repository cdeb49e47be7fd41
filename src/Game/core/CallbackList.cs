namespace ClinicRounds.Game;

/// <summary>
/// An immutable, ordered list of callbacks with the semantics of a multicast delegate: + appends (duplicates
/// allowed), - removes the last equal entry, an empty result is null. Every change copies into a fresh array,
/// so a pass that walks <see cref="Entries"/> is never disturbed by changes made while it runs. Unlike
/// combining multicast delegates, a 10,000-entry list stays below the large-object-heap threshold.
/// </summary>
public sealed class CallbackList<T> where T : Delegate
{
    readonly T[] _entries;

    CallbackList(T[] entries) { _entries = entries; }

    /// <summary>The entries in call order. Never changes after the list is built.</summary>
    public ReadOnlySpan<T> Entries => _entries;

    public int Count => _entries.Length;

    public static CallbackList<T>? operator +(CallbackList<T>? list, T? entry)
    {
        if (entry == null) return list;
        if (list == null) return new CallbackList<T>(new[] { entry });
        var old = list._entries;
        var next = new T[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[^1] = entry;
        return new CallbackList<T>(next);
    }

    public static CallbackList<T>? operator -(CallbackList<T>? list, T? entry)
    {
        if (list == null || entry == null) return list;
        var old = list._entries;
        int i = old.Length - 1;
        // Equal means the same target and the same operation, as for delegates.
        while (i >= 0 && !old[i].Equals(entry)) i--;
        if (i < 0) return list;
        if (old.Length == 1) return null;
        var next = new T[old.Length - 1];
        Array.Copy(old, 0, next, 0, i);
        Array.Copy(old, i + 1, next, i, next.Length - i);
        return new CallbackList<T>(next);
    }
}
