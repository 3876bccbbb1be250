namespace Engine;

/// <summary>
/// Streams the body to a file (folders made as needed). The body goes to a temporary file beside the
/// target that replaces it only once the whole body has arrived, so a failed or aborted download leaves
/// the old file as it was and no partial file behind. With <c>append</c> the body is added to the end of
/// the existing file instead (resuming with a "Range" request); when the server ignores the range and
/// sends the whole file (status 200), the whole file replaces the old one as above rather than being
/// appended to it. Bodies of HTTP error responses are not written.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    readonly object _gate = new();
    FileStream? _file;
    string? _temp;
    bool _closed;

    public DownloadHandlerFile(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        this.append = append;
    }

    public string path { get; }

    public bool append { get; }

    internal override void Begin(ResponseStart start)
    {
        if (start.isError) return;
        lock (_gate)
        {
            if (_closed) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var appendHere = append && (start.status == 206 || !start.rangeRequested);
            if (appendHere) _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1 << 16);
            else
            {
                _temp = path + ".part-" + Guid.NewGuid().ToString("N")[..8];
                _file = new FileStream(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1 << 16);
            }
        }
    }

    internal override void Receive(ReadOnlySpan<byte> chunk)
    {
        lock (_gate) _file?.Write(chunk);
    }

    private protected override string? OnFinish(bool success)
    {
        lock (_gate)
        {
            if (_closed) return success ? "the receiver was disposed before the download ended" : null;
            _closed = true;
            try
            {
                _file?.Dispose();
                _file = null;
                if (_temp == null) return null;
                if (success) File.Move(_temp, path, overwrite: true);
                else File.Delete(_temp);
                _temp = null;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DeleteTemp();
                return "cannot write " + path + ": " + e.Message;
            }
        }
    }

    public override void Dispose()
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _closed = true;
                _file?.Dispose();
                _file = null;
                DeleteTemp();
            }
        }
        base.Dispose();
    }

    void DeleteTemp()
    {
        if (_temp == null) return;
        try { File.Delete(_temp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _temp = null;
    }
}
