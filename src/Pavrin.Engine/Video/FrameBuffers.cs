namespace Engine;

/// <summary>
/// RGBA pictures between libVLC's decoder and the main thread: the decoder writes into <see cref="back"/>
/// and, when a picture is done (<see cref="Publish"/>), queues it; the main thread takes the oldest queued
/// picture in exchange for the one it shows (<see cref="TryTake"/>), one per engine frame. Up to two pictures
/// wait, so an engine frame that comes a little late shows the next picture one frame later instead of
/// losing it; a third replaces the oldest waiting (a late frame is skipped, never shown late). Only those
/// exchanges hold the lock, so neither side waits for the other's copying. The pictures are pinned arrays,
/// so libVLC writes into them directly.
/// </summary>
internal sealed class FrameBuffers
{
    public const int MaxWaiting = 2;

    readonly object _gate = new();
    readonly Queue<byte[]> _ready = new(MaxWaiting);
    readonly Stack<byte[]> _free = new(MaxWaiting);
    byte[] _back = [], _front = [];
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

    /// <summary>Pictures waiting to be taken.</summary>
    public int waiting
    {
        get { lock (_gate) return _ready.Count; }
    }

    /// <summary>Makes the pictures for a size (decoder thread, before it writes any).</summary>
    public void Allocate(int w, int h)
    {
        var size = checked(w * h * 4);
        lock (_gate)
        {
            width = w;
            height = h;
            _ready.Clear();
            _free.Clear();
            _back = GC.AllocateArray<byte>(size, pinned: true);
            _front = GC.AllocateArray<byte>(size, pinned: true);
            for (var i = 0; i < MaxWaiting; i++) _free.Push(GC.AllocateArray<byte>(size, pinned: true));
            _last = null;
        }
    }

    /// <summary>The picture the decoder writes into next (decoder thread).</summary>
    public byte[] back
    {
        get { lock (_gate) return _back; }
    }

    /// <summary>The decoder finished <see cref="back"/>: it is queued as the newest picture (decoder thread),
    /// unless it is a late copy of the picture before.</summary>
    public void Publish()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var late = now - _lastTicks >= RedisplayTicks;
        _lastTicks = now;
        // The last picture published is never the back one: the main thread only reads it.
        if (late && _last != null && _last.Length == _back.Length && _back.AsSpan().SequenceEqual(_last)) return;
        lock (_gate)
        {
            if (_ready.Count == MaxWaiting) _free.Push(_ready.Dequeue());
            _ready.Enqueue(_back);
            _last = _back;
            _back = _free.Pop();
            _published++;
        }
    }

    /// <summary>Takes the oldest waiting picture into <paramref name="front"/> when there is one (main thread);
    /// the array stays the main thread's until the next take.</summary>
    public bool TryTake(out byte[] front, out int w, out int h)
    {
        lock (_gate)
        {
            w = width;
            h = height;
            if (_ready.Count > 0)
            {
                _free.Push(_front);
                _front = _ready.Dequeue();
            }
            else
            {
                front = _front;
                return false;
            }
            front = _front;
            return true;
        }
    }
}
