namespace Stagehand.Audio;

/// <summary>
/// A fixed-size queue between exactly one producer thread and one consumer thread, with no locks and no
/// allocation after construction. Each side only writes its own index; <see cref="Volatile"/> publishes the
/// slot before the index that makes it visible.
/// </summary>
internal sealed class SpscRing<T> where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;
    private int _head; // next slot to read; written by the consumer only
    private int _tail; // next slot to write; written by the producer only

    public SpscRing(int capacityPowerOfTwo)
    {
        if (capacityPowerOfTwo < 2 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo), "capacity is a power of two");
        }
        _items = new T[capacityPowerOfTwo];
        _mask = capacityPowerOfTwo - 1;
    }

    /// <summary>Producer side. False when the ring is full (nothing is written).</summary>
    public bool TryEnqueue(in T item)
    {
        int tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length)
        {
            return false;
        }
        _items[tail & _mask] = item;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>Consumer side.</summary>
    public bool TryDequeue(out T item)
    {
        int head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            item = default;
            return false;
        }
        ref var slot = ref _items[head & _mask];
        item = slot;
        // Drop references the slot holds so a finished sound's data is not kept alive by the queue.
        slot = default;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
