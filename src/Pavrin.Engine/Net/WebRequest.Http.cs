using System.Buffers;

namespace Engine;

public sealed partial class WebRequest
{
    const int ReadSlice = 64 << 10;

    async Task<string?> SendHttpAsync(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(_method), uri);
        if (_upload != null)
        {
            Interlocked.Exchange(ref _expectedUpload, _upload.data.LongLength);
            message.Content = new UploadContent(_upload.data, SetUploaded);
            if (_upload.contentType != null) message.Content.Headers.TryAddWithoutValidation("Content-Type", _upload.contentType);
        }
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Refused as a request header: a content header, which travels with the body.
            if (message.Content == null) continue;
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        var length = response.Content.Headers.ContentLength ?? -1;
        if (status >= 400) _statusError = StatusLine(response);
        SetResponse(status, headers, length);
        _download?.Begin(new ResponseStart(_url, status, length, GetRequestHeader("Range") != null));

        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(ReadSlice);
        try
        {
            while (true)
            {
                // Straight into the receiver's own buffer when it has room (a body of known length
                // lands in its final array); through the slice otherwise.
                var room = _download?.ReceiveSpace() ?? default;
                var n = await body.ReadAsync(room.IsEmpty ? buffer.AsMemory(0, ReadSlice) : room, token).ConfigureAwait(false);
                if (n == 0) break;
                if (!room.IsEmpty) _download!.Received(n);
                else _download?.Receive(buffer.AsSpan(0, n));
                CountDownload(n);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
        // A body cut short of its Content-Length ends the read with an IOException from the handler.
        return null;
    }
}
