using System.Text;

namespace Engine;

/// <summary>
/// Keeps the body in memory. <see cref="data"/> and <see cref="text"/> are the whole body once the request
/// is done (also for an HTTP error status or a failed transfer: whatever arrived). While it runs, any
/// thread can read the bytes received so far with <see cref="GetReceivedSoFar"/>.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // An announced length is trusted for the first allocation only up to this size.
    const int MaxPresize = 64 << 20;

    readonly object _gate = new();
    byte[] _buffer = [];
    int _count;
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
                var grown = GC.AllocateUninitializedArray<byte>((int)Math.Min(Array.MaxLength, Math.Max(needed, Math.Max(16 << 10, (long)_buffer.Length * 2))));
                _buffer.AsSpan(0, _count).CopyTo(grown);
                _buffer = grown;
            }
            chunk.CopyTo(_buffer.AsSpan(_count));
            _count += chunk.Length;
        }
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
