// Whether a window run has a display to open its window on, asked before the window library is touched:
// without one the library cannot start and takes the process down with it. Reads DISPLAY and
// WAYLAND_DISPLAY and asks a local X server whether it answers; it does not check authorisation or GL.
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Pavrin.Player.Hosting;

public static class DisplayProbe
{
    public const string NoDisplay = "no display: use --headless or run under xvfb-run";

    static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(3);

    /// <summary>Null when a display is there; otherwise the text to end the run with, which starts with
    /// <see cref="NoDisplay"/>. A display on another machine is taken as it is named.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariables());

    internal static string? Problem(IDictionary environment)
    {
        var x = environment["DISPLAY"] as string;
        var wayland = environment["WAYLAND_DISPLAY"] as string;
        if (!string.IsNullOrEmpty(x))
        {
            if (XDisplayAnswers(x) != false) return null;
            // A Wayland compositor may still be there for a window library that speaks it.
            if (!string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland, environment["XDG_RUNTIME_DIR"] as string)) return null;
            return NoDisplay + " (the X display " + x + " does not answer)";
        }
        if (!string.IsNullOrEmpty(wayland))
            return WaylandSocketExists(wayland, environment["XDG_RUNTIME_DIR"] as string)
                ? null
                : NoDisplay + " (the Wayland display " + wayland + " is not there)";
        return NoDisplay + " (DISPLAY and WAYLAND_DISPLAY are not set)";
    }

    /// <summary>True when the X server of <paramref name="display"/> answers a connection set-up, false when it
    /// does not, null when the name points at another machine (not probed) or does not parse.</summary>
    internal static bool? XDisplayAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0) numberText = numberText[..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return false;

        if (host is "" or "unix")
        {
            var path = "/tmp/.X11-unix/X" + number;
            // Servers listen on the socket file and on the same name in the abstract namespace.
            return Answers(AddressFamily.Unix, new UnixDomainSocketEndPoint(path)) ||
                   Answers(AddressFamily.Unix, new UnixDomainSocketEndPoint("\0" + path));
        }
        if (host is "localhost" or "127.0.0.1")
            return Answers(AddressFamily.InterNetwork, new IPEndPoint(IPAddress.Loopback, 6000 + number));
        if (host is "::1" or "[::1]")
            return Answers(AddressFamily.InterNetworkV6, new IPEndPoint(IPAddress.IPv6Loopback, 6000 + number));
        return null;
    }

    /// <summary>Connects and sends the X11 set-up request without authorisation: any reply (success, failure or
    /// a request to authenticate) is an X server answering.</summary>
    static bool Answers(AddressFamily family, EndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, family == AddressFamily.Unix ? ProtocolType.Unspecified : ProtocolType.Tcp);
            socket.ReceiveTimeout = socket.SendTimeout = (int)AnswerTime.TotalMilliseconds;
            if (family == AddressFamily.Unix)
            {
                // A local socket connects at once or not at all (bounded by the send timeout): no task, so the
                // thread pool is not started for it.
                socket.Connect(endPoint);
            }
            else
            {
                var connect = socket.ConnectAsync(endPoint);
                if (!connect.Wait(AnswerTime)) return false;
            }
            // Byte order 'l' (little-endian), protocol 11.0, no authorisation name or data.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            var reply = new byte[8];
            return socket.Receive(reply) > 0 && reply[0] <= 2;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }

    static bool WaylandSocketExists(string name, string? runtimeDir)
    {
        var path = Path.IsPathRooted(name) ? name : runtimeDir is { Length: > 0 } ? Path.Combine(runtimeDir, name) : null;
        return path != null && File.Exists(path);
    }
}
