/*
 * Serves a request for a local file by imitating an HTTP exchange: it publishes a status and
 * headers, begins the receiver, then feeds it the body slice by slice. RunAsync calls it on a pool
 * thread and hands the returned text to Complete, null meaning success; cancellation leaves as an
 * exception that RunAsync words.
 */
using System.Buffers;

namespace Engine;

public sealed partial class WebRequest
{
    const int FileSlice = 256 << 10;

    /// <summary>Reads a local file into the receiver, as an HTTP GET of it would: 200 with the whole file,
    /// 206 with the tail for a "Range" of "bytes=N-" (or "bytes=N-M").</summary>
    string? ReadFile(string path, CancellationToken token)
    {
        if (Directory.Exists(path)) return "not a file: " + path;
        FileStream file;
        // Buffer size 1 turns off the stream's own buffering, since reads already go into a large
        // pooled slice.
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return "file not found: " + path; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read file " + path + ": " + e.Message; }
        using (file)
        {
            var size = file.Length;
            long from = 0, to = size - 1;
            var status = 200;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var range = GetRequestHeader("Range");
            // A range that does not parse is ignored and the whole file is sent with 200.
            if (range != null && ByteRange.TryParse(range, out var first, out var last))
            {
                if (first >= size)
                {
                    Interlocked.Exchange(ref _responseCode, 416);
                    return "range " + range + " starts at or after the end of " + path + " (" + size + " bytes)";
                }
                from = first;
                // With 100 bytes, "bytes=90-" and "bytes=90-500" both end at 99, giving a length
                // of 10.
                to = last < 0 || last >= size ? size - 1 : last;
                status = 206;
                headers["Content-Range"] = "bytes " + from + "-" + to + "/" + size;
            }
            var length = Math.Max(0, to - from + 1);
            headers["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetResponse(status, headers, length);
            // An appending file receiver needs both values: 200 despite a range makes it replace
            // its target.
            _download?.Begin(new ResponseStart(_url, status, length, range != null));
            if (_method == "HEAD") return null;

            file.Position = from;
            var buffer = ArrayPool<byte>.Shared.Rent(FileSlice);
            try
            {
                var left = length;
                while (left > 0)
                {
                    token.ThrowIfCancellationRequested();
                    var n = file.Read(buffer, 0, (int)Math.Min(FileSlice, left));
                    // The length was fixed at opening, so an early end means truncation; bytes
                    // appended since are not sent.
                    if (n == 0) return "the file " + path + " became shorter while it was read";
                    _download?.Receive(buffer.AsSpan(0, n));
                    CountDownload(n);
                    left -= n;
                }
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
            return null;
        }
    }
}
