namespace Engine;

/// <summary>
/// Three RGBA pictures between libVLC's decoder and the main thread: the decoder writes into
/// <see cref="back"/>, and when a picture is done (<see cref="Publish"/>) it changes places with the
/// middle one; the main thread takes the middle one in exchange for the one it shows
/// (<see cref="TryTake"/>). Only those exchanges hold the lock, so neither side waits for the other's
/// copying; a picture the main thread did not take in time is replaced by the next (a late frame is
/// skipped, never shown late). The pictures are pinned arrays, so libVLC writes into them directly.
/// </summary>
internal sealed class FrameBuffers
{
    readonly object _gate = new();
    byte[] _back = [], _middle = [], _front = [];
    bool _fresh;
    long _published;
    byte[]? _last;
    long _lastTicks;

    // libVLC shows its last picture again when no new one came for a while (a late decoder, a pause): such a
    // copy is not a new frame. Only a picture that came 60 ms or more after the one before is compared with
    // it, so a video of 17 pictures a second or more never has a real picture taken for a copy.
    static readonly long RedisplayTicks = System.Diagnostics.Stopwatch.Frequency * 60 / 1000;

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>Pictures completed by the decoder so far (taken or not).</summary>
    public long published
    {
        get { lock (_gate) return _published; }
    }

    /// <summary>Makes the three pictures for a size (decoder thread, before it writes any).</summary>
    public void Allocate(int w, int h)
    {
        var size = checked(w * h * 4);
        lock (_gate)
        {
            width = w;
            height = h;
            _back = GC.AllocateArray<byte>(size, pinned: true);
            _middle = GC.AllocateArray<byte>(size, pinned: true);
            _front = GC.AllocateArray<byte>(size, pinned: true);
            _fresh = false;
            _last = null;
        }
    }

    /// <summary>The picture the decoder writes into next (decoder thread).</summary>
    public byte[] back
    {
        get { lock (_gate) return _back; }
    }

    /// <summary>The decoder finished <see cref="back"/>: it becomes the newest picture (decoder thread), unless it
    /// is a late copy of the picture before.</summary>
    public void Publish()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var late = now - _lastTicks >= RedisplayTicks;
        _lastTicks = now;
        // The last picture published is never the back one: the main thread only reads it.
        if (late && _last != null && _last.Length == _back.Length && _back.AsSpan().SequenceEqual(_last)) return;
        lock (_gate)
        {
            (_back, _middle) = (_middle, _back);
            _last = _middle;
            _fresh = true;
            _published++;
        }
    }

    /// <summary>Takes the newest picture into <paramref name="front"/> when one came since the last take
    /// (main thread); the array stays the main thread's until the next take.</summary>
    public bool TryTake(out byte[] front, out int w, out int h)
    {
        lock (_gate)
        {
            w = width;
            h = height;
            if (_fresh)
            {
                (_front, _middle) = (_middle, _front);
                _fresh = false;
                front = _front;
                return true;
            }
            front = _front;
            return false;
        }
    }
}
