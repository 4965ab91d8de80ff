namespace Engine;

/// <summary>
/// Decodes one video file on a thread of its own into a <see cref="VideoFrameRing"/>, pass after pass:
/// when a pass ends the file is opened again, so the next pass's first frames are already waiting
/// when the player restarts. The main thread reads <see cref="Format"/>, <see cref="Ring"/>,
/// <see cref="PassLength"/>, <see cref="Error"/> and <see cref="Finished"/>; the thread only writes them.
/// </summary>
internal sealed class VideoDecodeSession : IDisposable
{
    public const int RingSlots = 4;

    private readonly IVideoDecoder _decoder;
    private readonly string _path;
    private readonly ManualResetEventSlim _changed = new(false);
    private readonly Lock _streamLock = new();
    private IVideoStream? _stream;

    // A slot taken from the ring when a pass ended: the next pass writes into it first.
    private byte[]? _heldSlot;
    private volatile bool _disposed;
    private volatile VideoFrameRing? _ring;
    private volatile string? _error;
    private volatile bool _finished;
    private long _passLength;

    public VideoDecodeSession(IVideoDecoder decoder, string path)
    {
        _decoder = decoder;
        _path = path;
        var thread = new Thread(Run) { IsBackground = true, Name = "Video decoder " + Path.GetFileName(path) };
        thread.Start();
    }

    public VideoFormat? Format { get; private set; }

    /// <summary>Null until the file is open.</summary>
    public VideoFrameRing? Ring => _ring;

    /// <summary>Frames in one pass; 0 until the first pass has ended.</summary>
    public long PassLength => Interlocked.Read(ref _passLength);

    /// <summary>Why the file could not be decoded; null while it can.</summary>
    public string? Error => _error;

    /// <summary>No more frames will come: the file failed, or a pass gave no frame at all.</summary>
    public bool Finished => _finished;

    /// <summary>Blocks until the ring holds a frame or the session has finished; false when the time ran out first.</summary>
    public bool WaitForFrame(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!(_ring is { Count: > 0 } || _finished))
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            _changed.Wait(left);
            _changed.Reset();
        }
        return true;
    }

    public void Dispose()
    {
        _disposed = true;
        _ring?.Close();
        lock (_streamLock) _stream?.Dispose();
    }

    private void Run()
    {
        try
        {
            while (!_disposed)
            {
                var pass = Decode();
                if (pass == 0 || _disposed) break;
                if (PassLength == 0) Interlocked.Exchange(ref _passLength, pass);
            }
        }
        // Anything escaping this thread would end the program: a failing decoder only stops its video.
        catch (Exception exception)
        {
            if (!_disposed) _error = exception.Message;
        }
        finally
        {
            lock (_streamLock) _stream?.Dispose();
            _finished = true;
            _changed.Set();
        }
    }

    /// <summary>One pass through the file; returns how many frames it gave.</summary>
    private long Decode()
    {
        // Later passes reopen the same file: its format is known, and the next pass starts sooner.
        var stream = _decoder.Open(_path, Format);
        lock (_streamLock)
        {
            _stream?.Dispose();
            _stream = stream;
            if (_disposed)
            {
                stream.Dispose();
                return 0;
            }
        }
        if (_ring is null)
        {
            Format = stream.Format;
            _ring = new VideoFrameRing(RingSlots, stream.Format.FrameBytes);
        }
        else if (stream.Format != Format)
        {
            throw new InvalidDataException($"{_path} changed its picture size while playing.");
        }
        long pass = 0;
        var slot = _heldSlot ?? _ring.BeginWrite();
        _heldSlot = null;
        while (slot is not null)
        {
            if (!stream.ReadFrame(slot))
            {
                _heldSlot = slot;
                break;
            }
            _ring.EndWrite();
            _changed.Set();
            pass++;
            slot = _ring.BeginWrite();
        }
        return pass;
    }
}
