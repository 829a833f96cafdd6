namespace Lorestone.Engine.Audio;

/// <summary>
/// A fixed ring of mix blocks from one producer (the game thread) to one consumer (the mix thread),
/// without locks: the producer fills the slot at the tail and publishes it, the consumer renders
/// the slot at the head and hands it back. Blocks come out in the order they went in.
/// </summary>
internal sealed class MixBlockQueue
{
    private readonly MixBlock[] _slots;
    private long _head; // next block to read (consumer)
    private long _tail; // next block to write (producer)

    public MixBlockQueue(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        _slots = new MixBlock[capacity];
        for (int i = 0; i < capacity; i++) _slots[i] = new MixBlock();
    }

    public int Capacity => _slots.Length;

    /// <summary>Blocks written and not yet rendered.</summary>
    public int Count => (int)(Volatile.Read(ref _tail) - Volatile.Read(ref _head));

    /// <summary>Producer: the next free block, cleared, or null when the ring is full.</summary>
    public MixBlock? BeginWrite()
    {
        long tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _slots.Length) return null;
        var block = _slots[tail % _slots.Length];
        block.Clear();
        return block;
    }

    /// <summary>Producer: the block from <see cref="BeginWrite"/> is complete; the consumer may take it.</summary>
    public void Publish() => Volatile.Write(ref _tail, _tail + 1);

    /// <summary>Consumer: the oldest published block, or null when there is none.</summary>
    public MixBlock? Peek()
    {
        long head = _head;
        if (head >= Volatile.Read(ref _tail)) return null;
        return _slots[head % _slots.Length];
    }

    /// <summary>Consumer: done with the block from <see cref="Peek"/>; its slot may be written again.</summary>
    public void Pop() => Volatile.Write(ref _head, _head + 1);

    /// <summary>Consumer (or with the consumer stopped): drops every published block.</summary>
    public void Drain()
    {
        while (Peek() is not null) Pop();
    }
}
