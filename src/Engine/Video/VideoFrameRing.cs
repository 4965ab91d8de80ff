namespace Engine;

/// <summary>
/// A few frame buffers shared by one decoding thread (the writer) and the main thread (the reader).
/// The writer fills free slots in turn and blocks while all are full; the reader looks at the oldest
/// filled slot and frees it. The buffers are made once, so passing frames allocates nothing.
/// </summary>
internal sealed class VideoFrameRing
{
    private readonly byte[][] _slots;
    private readonly SemaphoreSlim _free;
    private long _written;
    private long _read;
    private volatile bool _closed;

    public VideoFrameRing(int slots, int frameBytes)
    {
        _slots = new byte[slots][];
        for (var i = 0; i < slots; i++) _slots[i] = new byte[frameBytes];
        // No upper bound: closing adds one release beyond the slots to wake the writer.
        _free = new SemaphoreSlim(slots);
    }

    public int Capacity => _slots.Length;

    /// <summary>Filled slots not yet freed by the reader.</summary>
    public int Count => (int)(Interlocked.Read(ref _written) - _read);

    /// <summary>Writer: waits for a free slot; null once the ring is closed.</summary>
    public byte[]? BeginWrite()
    {
        if (_closed) return null;
        _free.Wait();
        return _closed ? null : _slots[_written % _slots.Length];
    }

    /// <summary>Writer: hands the slot from <see cref="BeginWrite"/> to the reader.</summary>
    public void EndWrite() => Interlocked.Increment(ref _written);

    /// <summary>Reader: the oldest filled slot; only valid while <see cref="Count"/> is above 0.</summary>
    public ReadOnlySpan<byte> Oldest => _slots[_read % _slots.Length];

    /// <summary>Reader: frees the oldest filled slot for the writer.</summary>
    public void Free()
    {
        _read++;
        _free.Release();
    }

    /// <summary>Wakes a waiting writer, which then stops. The semaphore needs no disposing: nothing asks for its wait handle.</summary>
    public void Close()
    {
        _closed = true;
        _free.Release();
    }
}
