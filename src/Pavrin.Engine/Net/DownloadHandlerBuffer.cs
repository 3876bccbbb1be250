using System.Text;

namespace Engine;

/// <summary>
/// Keeps the body in memory. <see cref="data"/> and <see cref="text"/> are the whole body once the request
/// is done (also for an HTTP error status or a failed transfer: whatever arrived). While it runs, any
/// thread can read the bytes received so far with <see cref="GetReceivedSoFar"/>.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // An announced length is trusted for the first allocation only up to this size; past it the
    // buffer grows towards the announced length as the bytes arrive, at most doubling each time.
    const int MaxPresize = 64 << 20;

    readonly object _gate = new();
    byte[] _buffer = [];
    int _count;
    long _announced = -1;
    byte[]? _data;
    string? _text;

    public override byte[]? data => _data;

    public override string? text
    {
        get
        {
            var d = _data;
            if (d == null) return null;
            if (_text != null) return _text;
            var span = d.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            return _text = Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>Bytes received so far. Any thread.</summary>
    public int receivedLength
    {
        get
        {
            lock (_gate) return _count;
        }
    }

    /// <summary>
    /// The bytes received so far, without copying: the view stays valid and unchanged while more bytes
    /// arrive (growth moves later bytes to a new array, never the ones already shown). Any thread.
    /// </summary>
    public ReadOnlyMemory<byte> GetReceivedSoFar()
    {
        lock (_gate) return new ReadOnlyMemory<byte>(_buffer, 0, _count);
    }

    internal override void Begin(ResponseStart start)
    {
        response = start;
        if (start.contentLength <= 0) return;
        lock (_gate)
        {
            _announced = start.contentLength;
            if (_buffer.Length == 0) _buffer = GC.AllocateUninitializedArray<byte>((int)Math.Min(start.contentLength, MaxPresize));
        }
    }

    internal override void Receive(ReadOnlySpan<byte> chunk)
    {
        lock (_gate)
        {
            if (_buffer.Length - _count < chunk.Length)
            {
                var needed = (long)_count + chunk.Length;
                if (needed > Array.MaxLength) throw new InvalidDataException("the response is larger than " + Array.MaxLength + " bytes");
                Grow((int)Math.Min(Array.MaxLength, Math.Max(needed, Math.Max(16 << 10, (long)_buffer.Length * 2))));
            }
            chunk.CopyTo(_buffer.AsSpan(_count));
            _count += chunk.Length;
        }
    }

    /// <summary>The free end of the buffer. When it is full and the announced length says more is to
    /// come, it grows first (to the announced length when that is at most twice what is held, so a body
    /// of known length is copied at most once, and not at all up to <see cref="MaxPresize"/>). Nothing is
    /// offered for a body of unknown length before its first bytes, nor past the announced length: those
    /// pieces come through <see cref="Receive"/>, which grows only for bytes that did arrive.</summary>
    internal override Memory<byte> ReceiveSpace()
    {
        lock (_gate)
        {
            if (_count < _buffer.Length) return _buffer.AsMemory(_count);
            if (_announced <= _count || _buffer.Length == 0) return default;
            var next = Math.Min(Array.MaxLength, Math.Min(_announced, (long)_buffer.Length * 2));
            if (next <= _count) return default;
            Grow((int)next);
            return _buffer.AsMemory(_count);
        }
    }

    internal override void Received(int count)
    {
        lock (_gate)
        {
            if (count < 0 || count > _buffer.Length - _count) throw new ArgumentOutOfRangeException(nameof(count));
            _count += count;
        }
    }

    void Grow(int size)
    {
        var grown = GC.AllocateUninitializedArray<byte>(size);
        _buffer.AsSpan(0, _count).CopyTo(grown);
        _buffer = grown;
    }

    private protected sealed override string? OnFinish(bool success)
    {
        byte[] body;
        lock (_gate) body = _count == _buffer.Length ? _buffer : _buffer.AsSpan(0, _count).ToArray();
        _data = body;
        return success ? OnBody(body) : null;
    }

    /// <summary>Makes the receiver's object from a complete body (worker thread); returns an error or null.</summary>
    private protected virtual string? OnBody(byte[] body) => null;

    /// <summary>The response as it began (its URL names received assets).</summary>
    private protected ResponseStart response { get; private set; }
}
