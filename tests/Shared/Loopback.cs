using System.Net;
using System.Net.Sockets;

namespace Pavrin.Testing;

/// <summary>Loopback servers for tests: a free port, and an <see cref="HttpListener"/> started on one.</summary>
public static class Loopback
{
    /// <summary>A port on 127.0.0.1 that was free when asked.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Starts <paramref name="listener"/> on a free loopback port and returns its base URL
    /// ("http://127.0.0.1:PORT/"). Another process may take the port before the listener binds, so a few
    /// ports are tried.</summary>
    public static string Start(HttpListener listener)
    {
        for (var attempt = 1; ; attempt++)
        {
            var url = "http://127.0.0.1:" + FreePort() + "/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                return url;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
    }
}
