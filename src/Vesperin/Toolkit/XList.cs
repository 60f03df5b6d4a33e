using System.Collections;
using Stagehand;

namespace Vesperin.Toolkit;

/// <summary>
/// An unordered list whose members remember which lists hold them, so a membership test looks into the member
/// instead of scanning the list. An object is a member of a list exactly when the list's identifier is in the
/// object's <see cref="IListable.Owners"/>. Removal moves the last member into the freed slot.
/// </summary>
public sealed class XList<T> : ICollection, IEnumerable<T> where T : class, IListable
{
    public const int DEFAULT_CAPACITY = 1000;

    private static int _idCounter;

    private readonly int _id;
    private T?[] _array;
    private int _count;

    static XList()
    {
        Runtime.OnFreshSession(static () => _idCounter = 0);
    }

    public XList() : this(DEFAULT_CAPACITY)
    {
    }

    /// <summary>A list with room for <paramref name="capacity"/> members (at least 1, the caller's duty) before it grows.</summary>
    public XList(int capacity)
    {
        _id = _idCounter++;
        _array = new T?[capacity];
    }

    public XList(T?[] items) : this(DEFAULT_CAPACITY)
    {
        foreach (var item in items)
        {
            Add(item);
        }
    }

    /// <summary>This list's identifier among all lists.</summary>
    public int Id => _id;

    public int Count => _count;

    /// <summary>The length of the backing array.</summary>
    public int Capacity => _array.Length;

    public T this[int index] => _array[index]!;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => this;

    public void Add(T? item)
    {
        if (item is null || Contains(item))
        {
            return;
        }
        AddNoCheck(item);
    }

    /// <summary>Adds without the membership test: the caller guarantees the item is not a member.</summary>
    public void AddNoCheck(T? item)
    {
        if (item is null)
        {
            return;
        }
        if (_count == _array.Length)
        {
            Grow();
        }
        item.Owners.Add(_id);
        _array[_count++] = item;
    }

    public void Remove(T? item)
    {
        if (item is null || !Contains(item))
        {
            return;
        }
        RemoveNoCheck(item);
    }

    /// <summary>Removes without the membership test; the last member takes the freed slot.</summary>
    public void RemoveNoCheck(T? item)
    {
        if (item is null)
        {
            return;
        }
        item.Owners.Remove(_id);
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_array[i], item))
            {
                _count--;
                _array[i] = _array[_count];
                _array[_count] = null;
                return;
            }
        }
    }

    public bool Contains(T? item) => item is not null && item.Owners.Contains(_id);

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            _array[i]!.Owners.Remove(_id);
            _array[i] = null;
        }
        _count = 0;
    }

    void ICollection.CopyTo(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = 0; i < _count; i++)
        {
            array.SetValue(_array[i], index + i);
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
        {
            yield return _array[i]!;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Grow()
    {
        var grown = new T?[Math.Max(1, _array.Length * 2)];
        Array.Copy(_array, grown, _array.Length);
        _array = grown;
    }
}
