using Pavrin.Lua;

namespace Framework;

// The HTTP client's request objects: one class per body format (JSON, the framework's own multipart writer,
// the web-form builder), each giving the headers and body bytes a sender needs. Sending, time-outs and
// responses belong to HttpManager; nothing here touches the network or the engine.

/// <summary>
/// One HTTP call to the app's servers: URL, method, time-out, headers and body. Each request takes the next
/// id of the process when it is made; the response carries that id back. Made and filled on the main thread.
/// Scripts see <see cref="url"/>, <see cref="id"/>, <see cref="requestType"/>, <see cref="TimeOutSecond"/>,
/// <see cref="GetHeaders"/> and <see cref="GetData"/> on every kind.
/// </summary>
[LuaExpose(OptIn = true)]
public abstract class HttpRequest
{
    static int _requestCount = 1;
    string _url;

    /// <summary>The id the next request will take: 1 before the first request of the process, then one more
    /// per request made.</summary>
    public static int RequestCount => Volatile.Read(ref _requestCount);

    /// <summary>Takes the next id from <see cref="RequestCount"/>.</summary>
    /// <exception cref="ArgumentNullException">The URL is null.</exception>
    protected HttpRequest(string url, HttpRequestType requestType)
    {
        ArgumentNullException.ThrowIfNull(url);
        _url = url;
        this.requestType = requestType;
        // Two requests made on different threads must still get different ids.
        id = Interlocked.Increment(ref _requestCount) - 1;
    }

    /// <summary>The target URL; never null.</summary>
    [LuaMember]
    public string url
    {
        get => _url;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _url = value;
        }
    }

    /// <summary>The request's id, carried back by its response.</summary>
    [LuaMember]
    public int id { get; set; }

    /// <summary>The method, fixed when the request is made.</summary>
    [LuaMember]
    public HttpRequestType requestType { get; }

    /// <summary>Wall-clock seconds to wait for the first byte to move before the call fails (under the manual
    /// clock too: the server is real); 10 unless changed.</summary>
    [LuaMember]
    public int TimeOutSecond { get; set; } = 10;

    /// <summary>The headers to send, in the order to set them; a new map on each call, so the caller may
    /// change it. The base sends none.</summary>
    [LuaMember]
    public virtual Dictionary<string, string> GetHeaders() => new();

    /// <summary>The body bytes to send unchanged; a new array on each call. The base has no body (an empty
    /// array).</summary>
    [LuaMember]
    public virtual byte[] GetData() => Array.Empty<byte>();

    /// <summary>Starts the ids again at 1, so that tests see the ids of a fresh process.</summary>
    internal static void ResetRequestCount() => Volatile.Write(ref _requestCount, 1);
}
