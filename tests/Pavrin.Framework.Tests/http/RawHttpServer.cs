using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pavrin.Framework.Tests.Http;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 at a free port that reads each request whole (head, then a body of its
/// Content-Length), records it, and lets the test's answer write raw bytes back: the test decides every
/// header, when the first byte goes out and whether the answer ever ends. One request per connection; the
/// connection closes when the answer returns. Answers may wait on numbered gates that the test opens.
/// </summary>
public sealed class RawHttpServer : System.IDisposable
{
    /// <summary>A request as it arrived; header names compare without case.</summary>
    public sealed record Received(string method, string path, IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        public string? contentType => headers.GetValueOrDefault("Content-Type");
    }

    public delegate Task Answer(RawHttpServer server, Received request, Stream client);

    static readonly TimeSpan patience = TimeSpan.FromSeconds(10);
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Answer _answer;
    readonly BlockingCollection<Received> _received = new();
    readonly ConcurrentDictionary<int, TaskCompletionSource> _gates = new();
    readonly ConcurrentBag<TcpClient> _clients = new();
    bool _disposed;

    public RawHttpServer(Answer answer)
    {
        _answer = answer;
        _listener.Start();
        url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
        _ = AcceptAsync();
    }

    /// <summary>The server's base URL, ending in "/".</summary>
    public string url { get; }

    /// <summary>The next request that arrived (waiting up to 10 s of real time for it).</summary>
    public Received Next()
    {
        Assert.True(_received.TryTake(out var request, patience), "no request arrived at " + url);
        return request;
    }

    /// <summary>Requests that arrived and were not taken by <see cref="Next"/> yet.</summary>
    public int pending => _received.Count;

    /// <summary>Completes when the test opens gate <paramref name="gate"/>.</summary>
    public Task Gate(int gate) => _gates.GetOrAdd(gate, _ => new(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Open(int gate) => _gates.GetOrAdd(gate, _ => new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    /// <summary>Answers with the request's own body and content type.</summary>
    public static Task Echo(RawHttpServer server, Received request, Stream client) =>
        WriteAsync(client, Head(200, request.body.Length, request.contentType), request.body);

    /// <summary>An answer with that status, body and content type (none when null).</summary>
    public static Answer Reply(int status, byte[] body, string? contentType) =>
        (_, _, client) => WriteAsync(client, Head(status, body.Length, contentType), body);

    /// <summary>The head of an answer: status line, Content-Length, Connection: close and the content type
    /// when given, then the blank line.</summary>
    public static byte[] Head(int status, long length, string? contentType)
    {
        var head = new StringBuilder("HTTP/1.1 " + status + " " + (status < 400 ? "OK" : "Failed") + "\r\n");
        head.Append("Content-Length: " + length + "\r\nConnection: close\r\n");
        if (contentType != null) head.Append("Content-Type: " + contentType + "\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    public static async Task WriteAsync(Stream client, params byte[][] pieces)
    {
        foreach (var piece in pieces) await client.WriteAsync(piece);
        await client.FlushAsync();
    }

    async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _clients.Add(client);
            _ = ServeAsync(client);
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadAsync(stream);
                _received.Add(request);
                await _answer(this, request, stream);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException or InvalidOperationException) { }
        }
    }

    async Task<Received> ReadAsync(Stream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int headEnd;
        while ((headEnd = buffer.GetBuffer().AsSpan(0, (int)buffer.Length).IndexOf("\r\n\r\n"u8)) < 0)
        {
            var n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) throw new IOException("the client closed before the end of the head");
            buffer.Write(chunk, 0, n);
        }
        var lines = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, headEnd).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        var body = new MemoryStream();
        body.Write(buffer.GetBuffer(), headEnd + 4, (int)buffer.Length - headEnd - 4);
        while (body.Length < length)
        {
            var n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) throw new IOException("the client closed before the end of the body");
            body.Write(chunk, 0, n);
        }
        return new Received(start[0], start[1], headers, body.ToArray());
    }

    /// <summary>Stops listening, opens every gate and closes the connections. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _listener.Stop();
        foreach (var gate in _gates.Values) gate.TrySetResult();
        foreach (var client in _clients) client.Dispose();
        _stop.Dispose();
    }
}
