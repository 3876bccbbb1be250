// Sending of HTTP requests: HttpManager is the one entry, each call gets its own HttpRequestHandler, which
// runs the engine's web request in a routine on the Scheduler, fails it after the request's first-byte
// time-out and answers with an HttpResponse_Lua. Depends on the Scheduler (it must exist and be active),
// the engine's web requests and the listener records; it keeps no cookies, retries nothing and never
// passes the transport's error text on.
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Sends <see cref="HttpRequest"/>s. Every call is independent (the same request sent twice makes two calls)
/// and ends in exactly one answer to its listener, in a later frame (at once, with an error logged, when there
/// is no active <see cref="Scheduler"/> to run it): a response whose
/// <see cref="HttpResponse.error"/> is "网络异常" when the server could not be reached, answered with an
/// error status, a URL was not an absolute http, https or file URL, or no byte moved within the request's
/// <see cref="HttpRequest.TimeOutSecond"/>. No failure of the call is thrown. Main thread. Scripts see
/// <see cref="instance"/> and the forms of <see cref="Request(HttpRequest)"/> without and with a script function.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class HttpManager : Singleton<HttpManager>
{
    /// <summary>Made by <see cref="instance"/>; callers use the singleton.</summary>
    public HttpManager() { }

    /// <summary>The one instance, made on first read.</summary>
    [LuaMember]
    public static new HttpManager instance => Singleton<HttpManager>.instance;

    /// <summary>Sends <paramref name="request"/> without a listener.</summary>
    /// <exception cref="ArgumentNullException">No request was given.</exception>
    [LuaMember]
    public void Request(HttpRequest request) => new HttpRequestHandler(request).Handle();

    /// <summary>Sends <paramref name="request"/> and calls the script function once with the response, as
    /// callback(callObject, response) when a self table is given, else callback(response). Without a function
    /// the request is sent without a listener. The references are dropped once the call has answered.</summary>
    /// <exception cref="ArgumentNullException">No request was given.</exception>
    [LuaMember]
    public void Request(HttpRequest request, LuaFunction? callback, LuaTable? callObject = null)
    {
        var handler = new HttpRequestHandler(request);
        if (callback != null) handler.AddListener(callback, callObject);
        handler.Handle();
    }

    /// <summary>Sends <paramref name="request"/> and calls <paramref name="callback"/> once with the response;
    /// null sends without a listener. A callback that throws is logged.</summary>
    /// <exception cref="ArgumentNullException">No request was given.</exception>
    public void Request(HttpRequest request, Action<HttpResponse>? callback)
    {
        var handler = new HttpRequestHandler(request);
        if (callback != null) handler.AddListener(callback);
        handler.Handle();
    }
}
