/*
 * Runs a small HTTP server inside the test process so that requests cross a real socket. The
 * constructor starts listening and launches AcceptLoop, which hands each connection to its own
 * Serve task. Serve parses the request, records it, then runs the route whose path matches
 * exactly, or answers 404. Routes must be mapped before a request asks for them, and Dispose
 * cancels the token that the accept loop and the routes share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pavrin.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port, one request per connection. Routes get the
/// parsed request and the raw connection stream, so a route can answer properly, stall, or stop half
/// way. Stopping it cancels every route still running.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string method, string path, Dictionary<string, string> headers, byte[] body);

    public delegate Task Route(Request request, Stream connection, CancellationToken stop);

    /// <summary>
    /// Port 0 lets the system pick a free one, so the real number can be read only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Dictionary<string, Route> _routes = new();
    readonly CancellationTokenSource _stop = new();
    readonly List<Request> _received = new();

    public LoopbackServer()
    {
        _listener.Start();
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int port { get; }

    public string Url(string path) => "http://127.0.0.1:" + port + path;

    /// <summary>The requests received so far, in order.</summary>
    public Request[] received
    {
        get
        {
            // Serve tasks add to the list from other threads, so callers get a copy taken under
            // the same lock.
            lock (_received) return _received.ToArray();
        }
    }

    public void Map(string path, Route route) => _routes[path] = route;

    /// <summary>
    /// Content-Length comes from the body here, so callers pass only additional headers.
    /// </summary>
    public static async Task Respond(Stream s, int status, string reason, byte[] body, params (string name, string value)[] headers)
    {
        var head = new StringBuilder("HTTP/1.1 " + status + " " + reason + "\r\n");
        head.Append("Content-Length: " + body.Length + "\r\n");
        foreach (var (n, v) in headers) head.Append(n + ": " + v + "\r\n");
        head.Append("Connection: close\r\n\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a route that stalls does not keep the next connection from being
            // accepted.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        // Leaving this block closes the connection, which is what ends a body sent without a
        // length and cuts short one that promised more.
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var request = await ReadRequest(s);
                if (request == null) return;
                // Recorded before the route runs, so a test can see that a request arrived even
                // when its route never answers.
                lock (_received) _received.Add(request);
                if (_routes.TryGetValue(request.path, out var route)) await route(request, s, _stop.Token);
                else await Respond(s, 404, "Not Found", Encoding.UTF8.GetBytes("no route " + request.path));
            }
            catch (Exception) { }
        }
    }

    static async Task<Request?> ReadRequest(Stream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            // Reading single bytes stops exactly after the blank line and leaves the body in the
            // stream. A client that closes before that gives null, and nothing is recorded.
            if (await s.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is empty. If the client sends fewer bytes than
        // promised, the read throws and Serve drops the connection.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        await s.ReadExactlyAsync(body);
        return new Request(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
