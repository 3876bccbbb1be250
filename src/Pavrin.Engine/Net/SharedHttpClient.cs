using System.Net;

namespace Engine;

/// <summary>
/// The one HttpClient of the process. Proxies are not looked up (no environment or system proxy
/// probing on every first request), responses are not decompressed (byte counts and progress are those
/// of the wire), cookies are not kept between requests (a "Cookie" header set by the caller goes out as
/// set), and redirects are followed up to ten times, never from https to http. Time-outs are the
/// requests' own (<see cref="WebRequest.timeout"/>); only connecting has a fixed limit.
/// </summary>
internal static class SharedHttpClient
{
    public static readonly HttpClient Instance = new(new SocketsHttpHandler
    {
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        DefaultRequestVersion = HttpVersion.Version11,
        DefaultVersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
    };
}
