using System.Net;
using Framework;

namespace Pavrin.Framework.Tests.Http;

/// <summary>An HTTP server on 127.0.0.1 at a free port, and a client that sends a request object to it the
/// way a sender does: the bytes of <c>GetData()</c> as the raw body and every header of <c>GetHeaders()</c>
/// set unchanged.</summary>
public sealed class LoopbackServer : System.IDisposable
{
    /// <summary>What the server received.</summary>
    public sealed record Received(string method, string path, string? contentType, byte[] body);

    static readonly TimeSpan patience = TimeSpan.FromSeconds(10);
    readonly HttpListener _listener = new();
    readonly HttpClient _client = new(new HttpClientHandler { UseProxy = false });

    public LoopbackServer()
    {
        // The port is free when asked; another process may take it before the listener binds, so try again.
        url = Loopback.Start(_listener);
    }

    /// <summary>The server's base URL, ending in "/".</summary>
    public string url { get; private set; }

    /// <summary>Sends <paramref name="request"/> to its URL and returns what the server received; the server
    /// answers 200.</summary>
    public async Task<Received> SendAsync(HttpRequest request)
    {
        using var message = new HttpRequestMessage(
            request.requestType == HttpRequestType.POST ? HttpMethod.Post : HttpMethod.Get, request.url)
        {
            Content = new ByteArrayContent(request.GetData()),
        };
        foreach (var (name, value) in request.GetHeaders())
            if (!message.Headers.TryAddWithoutValidation(name, value))
                Assert.True(message.Content.Headers.TryAddWithoutValidation(name, value), "header not accepted: " + name);

        var accepted = _listener.GetContextAsync();
        var sent = _client.SendAsync(message);
        var context = await accepted.WaitAsync(patience);
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        var received = new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath,
            context.Request.ContentType, body.ToArray());
        context.Response.StatusCode = 200;
        context.Response.Close();
        using var response = await sent.WaitAsync(patience);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return received;
    }

    public void Dispose()
    {
        _client.Dispose();
        _listener.Close();
    }
}
