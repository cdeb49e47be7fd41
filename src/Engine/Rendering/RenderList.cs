namespace ClinicRounds.Engine;

/// <summary>
/// The enabled drawables of one kind. Adding and removing are O(1) (removal swaps the last item in), so the
/// order is not the scene order; the renderer sorts what needs sorting.
/// </summary>
public sealed class RenderList<T> where T : class
{
    T[] _items = new T[16];
    int _count;

    public int Count => _count;
    public T this[int index] => _items[index];
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    internal void Add(T item)
    {
        var slot = (IRenderSlot)item;
        if (slot.RenderSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        slot.RenderSlot = _count;
        _items[_count++] = item;
    }

    internal void Remove(T item)
    {
        var slot = (IRenderSlot)item;
        int i = slot.RenderSlot;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], item)) return;
        int last = --_count;
        if (i != last)
        {
            _items[i] = _items[last];
            ((IRenderSlot)_items[i]).RenderSlot = i;
        }
        _items[last] = null!;
        slot.RenderSlot = -1;
    }
}
