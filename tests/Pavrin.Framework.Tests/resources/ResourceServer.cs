using System.Collections.Concurrent;
using System.Net;
using System.Threading.Channels;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port for download tests: whole files by path, status answers, and
/// trickled bodies whose bytes go out only when the test says so, so that a test decides exactly how many
/// bytes have arrived when the game loop looks.
/// </summary>
public sealed class ResourceServer : System.IDisposable
{
    /// <summary>A body announced with its length and sent piece by piece on request.</summary>
    public sealed class Trickle
    {
        internal readonly Channel<int> pieces = Channel.CreateUnbounded<int>();
        internal readonly long length;
        internal readonly byte[]? body;

        internal Trickle(long length, byte[]? body = null)
        {
            this.length = length;
            this.body = body;
        }

        /// <summary>Sends <paramref name="count"/> more bytes of the body.</summary>
        public void Send(int count) => pieces.Writer.TryWrite(count);

        /// <summary>True once the client went away (aborted) while bytes were being sent.</summary>
        public volatile bool clientGone;
    }

    readonly HttpListener _listener = new();
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    readonly ConcurrentDictionary<string, int> _hits = new();
    readonly ConcurrentQueue<string> _requested = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public ResourceServer()
    {
        url = Loopback.Start(_listener);
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>The base URL, ending in "/".</summary>
    public string url { get; private set; }

    /// <summary>Answers GET <paramref name="path"/> with <paramref name="body"/> and the status.</summary>
    public string Serve(string path, byte[] body, int status = 200)
    {
        _routes[path] = async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        };
        return url + path;
    }

    /// <summary>Answers <paramref name="path"/> with a body of <paramref name="length"/> bytes sent only as the
    /// returned trickle says.</summary>
    public Trickle Trickled(string path, long length) => Trickled(path, new Trickle(length));

    /// <summary>Answers <paramref name="path"/> with <paramref name="body"/>, sent only as the returned trickle says.</summary>
    public Trickle Trickled(string path, byte[] body) => Trickled(path, new Trickle(body.Length, body));

    Trickle Trickled(string path, Trickle trickle)
    {
        _routes[path] = async c =>
        {
            c.Response.ContentLength64 = trickle.length;
            c.Response.SendChunked = false;
            var chunk = new byte[64 << 10];
            long sent = 0;
            try
            {
                await foreach (var count in trickle.pieces.Reader.ReadAllAsync(_stop.Token))
                {
                    for (var left = count; left > 0;)
                    {
                        var n = Math.Min(left, chunk.Length);
                        var piece = trickle.body != null ? trickle.body.AsMemory((int)sent, n) : chunk.AsMemory(0, n);
                        await c.Response.OutputStream.WriteAsync(piece, _stop.Token);
                        await c.Response.OutputStream.FlushAsync(_stop.Token);
                        left -= n;
                        sent += n;
                    }
                    if (sent < trickle.length) continue;
                    // Ended properly, so the connection can carry the client's next request.
                    c.Response.Close();
                    return;
                }
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                trickle.clientGone = true;
            }
            catch (OperationCanceledException) { }
            c.Response.Abort();
        };
        return trickle;
    }

    /// <summary>Accepts requests for <paramref name="path"/> and never answers them.</summary>
    public string Silent(string path)
    {
        _routes[path] = async c =>
        {
            try { await Task.Delay(Timeout.Infinite, _stop.Token); }
            catch (OperationCanceledException) { }
            c.Response.Abort();
        };
        return url + path;
    }

    /// <summary>Answers <paramref name="path"/> (any method) with <paramref name="handler"/>, which must end the response.</summary>
    public string Route(string path, Func<HttpListenerContext, Task> handler)
    {
        _routes[path] = handler;
        return url + path;
    }

    /// <summary>The path and query of every request that arrived, in order of arrival.</summary>
    public IReadOnlyCollection<string> requested => _requested;

    /// <summary>How many requests for <paramref name="path"/> arrived.</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            _requested.Enqueue(context.Request.Url!.PathAndQuery);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (_routes.TryGetValue(path, out var route)) await route(context);
                    else
                    {
                        context.Response.StatusCode = 404;
                        context.Response.Close();
                    }
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
