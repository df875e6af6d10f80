/*
 * Wraps a private list and reports its changes through three events. Add and Insert raise Added,
 * Remove and RemoveAt raise Removed, and Clear raises Cleared. The list is changed before the
 * event goes out, so listeners see the new content.
 */
using System.Collections;

namespace Platform.SharedValues;

/// <summary>A shared list with events when items are added, removed or the list is cleared.</summary>
public class ValueList<T> : SharedAsset, IList<T>, IReadOnlyList<T>
{
    private readonly List<T> _items = new();

    public ValueList() : this(new EventAsset<T>(), new EventAsset<T>()) { }

    /// <summary>For list types that raise their own event type when items come and go.</summary>
    protected ValueList(EventAsset<T> added, EventAsset<T> removed)
    {
        Added = added;
        Removed = removed;
    }

    public EventAsset<T> Added { get; }
    public EventAsset<T> Removed { get; }
    public VoidEvent Cleared { get; } = new();

    public int Count => _items.Count;
    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        // Replacing an item raises no event, neither Removed for the old nor Added for the new.
        set => _items[index] = value;
    }

    public void Add(T item)
    {
        _items.Add(item);
        Added.Raise(item);
    }

    public bool Remove(T item)
    {
        if (!_items.Remove(item)) return false;
        Removed.Raise(item);
        return true;
    }

    public void RemoveAt(int index)
    {
        // Read before the removal because Removed carries the item; a bad index throws here,
        // before anything changes.
        var item = _items[index];
        _items.RemoveAt(index);
        Removed.Raise(item);
    }

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        Added.Raise(item);
    }

    public void Clear()
    {
        _items.Clear();
        // One event for the whole list, with no Removed per item; raised even when it was already
        // empty.
        Cleared.Raise();
    }

    /// <summary>Replaces the content without events (loading).</summary>
    public void SetWithoutNotify(IEnumerable<T> items)
    {
        _items.Clear();
        _items.AddRange(items);
    }

    public bool Contains(T item) => _items.Contains(item);
    public int IndexOf(T item) => _items.IndexOf(item);
    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);
    /// <summary>
    /// Adding or removing during a foreach makes the enumerator's next step throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
