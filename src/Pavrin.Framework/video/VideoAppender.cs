using System.Globalization;
using Engine;

namespace Framework;

/// <summary>
/// The worker side of one resumable video download (<see cref="DownloadVideo1"/>): appends the bytes of the
/// running request to the temporary file as they arrive (polled every 100 ms), and at the end turns a
/// complete temporary file into the video file. The temporary file is written by this task alone and closed
/// by it; <see cref="Stop"/> ends the task early, and the file keeps what was appended. The task touches no
/// engine object: it reads the request's thread-safe state and its bytes received so far, and holds its log
/// lines for the main thread.
/// </summary>
internal sealed class VideoAppender
{
    const int PollMilliseconds = 100;

    readonly FileStream _fs;
    readonly WebRequest _request;
    readonly DownloadHandlerBuffer _received;
    readonly long _stored;
    readonly string _tempPath;
    readonly string _videoPath;
    readonly string _partPath;
    readonly string _url;
    readonly ManualResetEventSlim _wake = new();
    readonly WorkerLog _log;
    volatile bool _stopping;
    bool _checked;
    bool _unusable;

    /// <summary>Set by the main thread once the request has ended.</summary>
    public volatile bool isDone;

    /// <summary>An appender for <paramref name="request"/>, whose answer lands in <paramref name="received"/>;
    /// <paramref name="fs"/> is the open temporary file, positioned at its end, holding the version byte and
    /// <paramref name="stored"/> video bytes.</summary>
    public VideoAppender(FileStream fs, WebRequest request, DownloadHandlerBuffer received, long stored,
        string tempPath, string videoPath, string partPath, string url, WorkerLog log)
    {
        _fs = fs;
        _request = request;
        _received = received;
        _stored = stored;
        _tempPath = tempPath;
        _videoPath = videoPath;
        _partPath = partPath;
        _url = url;
        _log = log;
    }

    /// <summary>Tells the task that the request has ended (main thread).</summary>
    public void Finish()
    {
        isDone = true;
        _wake.Set();
    }

    /// <summary>Asks the task to append what has arrived, close the temporary file and end without touching
    /// anything else. Any thread.</summary>
    public void Stop()
    {
        _stopping = true;
        _wake.Set();
    }

    /// <summary>The task's body: true when the video file now holds the whole download.</summary>
    public bool Run()
    {
        var offset = 0;
        var n = 0;
        try
        {
            while (true)
            {
                // The request's own flag too: the routine that sets isDone may have been stopped with its object.
                var done = isDone || _stopping || _request.isDone;
                var received = _received.GetReceivedSoFar();
                n = received.Length;
                if (done) break;
                if (offset < n)
                {
                    Append(received.Span[offset..n], n);
                    offset = n;
                }
                _wake.Wait(PollMilliseconds);
            }
            if (offset < n) Append(_received.GetReceivedSoFar().Span[offset..n], n);
            // An empty answer wrote nothing, yet a whole one (200) still replaces the stored bytes.
            if (!_checked && !_stopping && _request.error == null) CheckAnswer();
            _fs.Dispose();
            _log.Info(string.Format(CultureInfo.InvariantCulture, "最终Buffer的大小： {0}", n));
            if (_stopping) return false;

            var status = _request.responseCode;
            if (_request.error == null && !_unusable)
            {
                _log.Info("下载Video成功：" + _url);
                MakeVideoFile();
                return true;
            }
            _log.Error("下载Video失败：" + _url);
            // A cut connection or a time-out keeps what arrived for the next download to resume; an answer
            // that refused the range or failed with a status says the stored bytes are of no use.
            if (status >= 400 || _unusable) File.Delete(_tempPath);
            return false;
        }
        catch (Exception e)
        {
            _fs.Dispose();
            _log.Error("下载Video失败：" + _url + ": " + e.Message);
            return false;
        }
    }

    void Append(ReadOnlySpan<byte> bytes, int total)
    {
        if (!_checked)
        {
            _checked = true;
            CheckAnswer();
        }
        if (_unusable) return;
        _fs.Write(bytes);
        _fs.Flush();
        _log.Info(string.Format(CultureInfo.InvariantCulture, "Buffer的大小： {0}", total));
        _log.Info(string.Format(CultureInfo.InvariantCulture, "FS的大小： {0}", _fs.Length));
    }

    /// <summary>Before the first bytes are written: a 200 answer carries the whole video, so the stored bytes
    /// go (the version byte stays); a 206 answer must start where the stored bytes end; anything else is not
    /// the video.</summary>
    void CheckAnswer()
    {
        var status = _request.responseCode;
        if (status == 200)
        {
            if (_stored > 0) _fs.SetLength(1);
            _fs.Seek(0, SeekOrigin.End);
            return;
        }
        if (status == 206 && RangeStart(_request.GetResponseHeader("Content-Range")) == _stored) return;
        _unusable = true;
    }

    /// <summary>The first byte of a "Content-Range: bytes FIRST-LAST/SIZE" header, or -1.</summary>
    static long RangeStart(string? header)
    {
        if (header == null || !header.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return -1;
        var dash = header.IndexOf('-', 6);
        return dash > 6 && long.TryParse(header.AsSpan(6, dash - 6), NumberStyles.None, CultureInfo.InvariantCulture, out var first) ? first : -1;
    }

    /// <summary>The video file gets the temporary file's bytes after its version byte, through a part file
    /// moved over the old video, so a player never sees half a file; then the temporary file goes.</summary>
    void MakeVideoFile()
    {
        using (var temp = new FileStream(_tempPath, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var part = new FileStream(_partPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            temp.Position = 1;
            temp.CopyTo(part);
            part.Flush(flushToDisk: true);
        }
        if (File.Exists(_videoPath)) File.Delete(_videoPath);
        File.Move(_partPath, _videoPath);
        File.Delete(_tempPath);
    }
}
