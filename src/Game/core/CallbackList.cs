using System.Collections.Immutable;

namespace ClinicRounds.Game;

/// <summary>
/// An immutable, ordered list of callbacks with the semantics of a multicast delegate: + appends (duplicates
/// allowed), - removes the last equal entry, an empty result is null. A change never alters an existing list,
/// so a pass that walks one is never disturbed by changes made while it runs.
/// </summary>
/// <remarks>
/// The entries sit in small chunks that the lists share; a change copies only the chunk it touches and the
/// short array of chunk references, so its cost and its allocation do not depend on the list's length or on
/// where the entry sits. Every entry carries a sequence number that grows with each append, so the list is
/// sorted by it; a persistent index from each callback to the sequence numbers of its entries finds the last
/// equal entry without a search.
/// </remarks>
public sealed class CallbackList<T> where T : Delegate
{
    internal const int ChunkSize = 128;

    internal sealed class Chunk
    {
        public readonly T[] Items;
        public readonly long[] Seqs;
        public Chunk(T[] items, long[] seqs) { Items = items; Seqs = seqs; }
    }

    readonly Chunk[] _chunks;
    readonly ImmutableDictionary<T, ImmutableStack<long>> _index;
    readonly long _nextSeq;

    CallbackList(Chunk[] chunks, ImmutableDictionary<T, ImmutableStack<long>> index, int count, long nextSeq)
    {
        _chunks = chunks;
        _index = index;
        Count = count;
        _nextSeq = nextSeq;
    }

    public int Count { get; }

    /// <summary>The chunks in call order; neither they nor their arrays change after the list is built.</summary>
    internal ReadOnlySpan<Chunk> Chunks => _chunks;

    public Enumerator GetEnumerator() => new(_chunks);

    public static CallbackList<T>? operator +(CallbackList<T>? list, T? entry)
    {
        if (entry == null) return list;
        if (list == null)
        {
            var index = ImmutableDictionary<T, ImmutableStack<long>>.Empty.Add(entry, ImmutableStack.Create(0L));
            return new CallbackList<T>(new[] { new Chunk(new[] { entry }, new[] { 0L }) }, index, 1, 1);
        }
        long seq = list._nextSeq;
        var seqs = list._index.TryGetValue(entry, out var found) ? found : ImmutableStack<long>.Empty;
        var nextIndex = list._index.SetItem(entry, seqs.Push(seq));

        var old = list._chunks;
        var last = old[^1];
        Chunk[] chunks;
        if (last.Items.Length < ChunkSize)
        {
            chunks = (Chunk[])old.Clone();
            chunks[^1] = new Chunk(Appended(last.Items, entry), Appended(last.Seqs, seq));
        }
        else
        {
            chunks = Appended(old, new Chunk(new[] { entry }, new[] { seq }));
        }
        return new CallbackList<T>(chunks, nextIndex, list.Count + 1, seq + 1);
    }

    public static CallbackList<T>? operator -(CallbackList<T>? list, T? entry)
    {
        if (list == null || entry == null) return list;
        // Equal means the same target and the same operation, as for delegates.
        if (!list._index.TryGetValue(entry, out var seqs)) return list;
        if (list.Count == 1) return null;
        long seq = seqs.Peek();
        var rest = seqs.Pop();
        var nextIndex = rest.IsEmpty ? list._index.Remove(entry) : list._index.SetItem(entry, rest);

        var old = list._chunks;
        int c = FindChunk(old, seq);
        var chunk = old[c];
        int i = Array.BinarySearch(chunk.Seqs, seq);
        var shrunk = new Chunk(Without(chunk.Items, i), Without(chunk.Seqs, i));

        Chunk[] chunks;
        if (shrunk.Items.Length == 0)
        {
            chunks = Without(old, c);
        }
        else if (shrunk.Items.Length < ChunkSize / 4 && Neighbour(old, c, shrunk.Items.Length) is int n and >= 0)
        {
            // A small chunk joins a neighbour, so the chunk array stays short after many removals.
            int first = Math.Min(c, n);
            var a = first == c ? shrunk : old[first];
            var b = first == c ? old[n] : shrunk;
            chunks = Without(old, first + 1);
            chunks[first] = new Chunk(Joined(a.Items, b.Items), Joined(a.Seqs, b.Seqs));
        }
        else
        {
            chunks = (Chunk[])old.Clone();
            chunks[c] = shrunk;
        }
        return new CallbackList<T>(chunks, nextIndex, list.Count - 1, list._nextSeq);
    }

    /// <summary>The chunk holding <paramref name="seq"/>: the last one whose first number is not above it.</summary>
    static int FindChunk(Chunk[] chunks, long seq)
    {
        int lo = 0, hi = chunks.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (chunks[mid].Seqs[0] <= seq) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>A neighbour of chunk <paramref name="c"/> that can take <paramref name="size"/> more entries, or -1.</summary>
    static int Neighbour(Chunk[] chunks, int c, int size)
    {
        if (c > 0 && chunks[c - 1].Items.Length + size <= ChunkSize) return c - 1;
        if (c + 1 < chunks.Length && chunks[c + 1].Items.Length + size <= ChunkSize) return c + 1;
        return -1;
    }

    static TItem[] Appended<TItem>(TItem[] a, TItem item)
    {
        var r = new TItem[a.Length + 1];
        Array.Copy(a, r, a.Length);
        r[^1] = item;
        return r;
    }

    static TItem[] Without<TItem>(TItem[] a, int i)
    {
        var r = new TItem[a.Length - 1];
        Array.Copy(a, 0, r, 0, i);
        Array.Copy(a, i + 1, r, i, r.Length - i);
        return r;
    }

    static TItem[] Joined<TItem>(TItem[] a, TItem[] b)
    {
        var r = new TItem[a.Length + b.Length];
        Array.Copy(a, r, a.Length);
        Array.Copy(b, 0, r, a.Length, b.Length);
        return r;
    }

    /// <summary>Walks the entries in call order without allocating.</summary>
    public struct Enumerator
    {
        readonly Chunk[] _chunks;
        int _chunk;
        int _item;

        internal Enumerator(Chunk[] chunks) { _chunks = chunks; _chunk = 0; _item = -1; }

        public readonly T Current => _chunks[_chunk].Items[_item];

        public bool MoveNext()
        {
            while (_chunk < _chunks.Length)
            {
                if (++_item < _chunks[_chunk].Items.Length) return true;
                _chunk++;
                _item = -1;
            }
            return false;
        }
    }
}
