namespace ClinicRounds.Engine;

/// <summary>
/// The members of one kind in a physics world. Joining and leaving cost no search: each member knows its
/// slot, and leaving moves the last member into it, so the order is not the order of joining.
/// </summary>
internal sealed class PhysicsSlots<T> : IReadOnlyList<T> where T : PhysicsComponent
{
    readonly List<T> _items = new();
    int _joined;

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>False when it is a member already.</summary>
    public bool Add(T item)
    {
        if (item.PhysicsSlot >= 0) return false;
        item.PhysicsSlot = _items.Count;
        item.ContactId = ++_joined;
        _items.Add(item);
        return true;
    }

    /// <summary>False when it was not a member of this list.</summary>
    public bool Remove(T item)
    {
        int i = item.PhysicsSlot;
        if (i < 0 || i >= _items.Count || _items[i] != item) return false;
        var last = _items[^1];
        _items[i] = last;
        last.PhysicsSlot = i;
        _items.RemoveAt(_items.Count - 1);
        item.PhysicsSlot = -1;
        return true;
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
