// Whether a window run has a display to open its window on, asked before the window library is touched:
// without one the library cannot start and takes the process down with it. Reads DISPLAY and
// WAYLAND_DISPLAY and asks a local X server whether it answers; it does not check authorisation or GL.
// The connection that asked can be kept until the window has its own: an X server whose last client leaves
// resets itself (a virtual display does), and a window opened during the reset waits about 40 ms for it. So
// a local X display is asked through the X library first, which authorises itself as the window library
// will and which the server therefore keeps; the bare set-up request (no authorisation, which a server with
// access control refuses and hangs up on) is the answer when the library is missing or gets no connection.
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
    public static string? Problem()
    {
        var problem = Problem(Environment.GetEnvironmentVariables(), out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>As <see cref="Problem()"/>; when an X server answered, <paramref name="connection"/> is the
    /// connection that asked, open until the caller disposes of it (once the window has its own connection).</summary>
    public static string? Problem(out IDisposable? connection) => Problem(Environment.GetEnvironmentVariables(), out connection);

    internal static string? Problem(IDictionary environment)
    {
        var problem = Problem(environment, out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>As <see cref="Problem(out IDisposable?)"/> for that environment; <paramref name="xlib"/> false
    /// leaves the X library alone (only the bare set-up request asks).</summary>
    internal static string? Problem(IDictionary environment, out IDisposable? connection, bool xlib = true)
    {
        connection = null;
        var x = environment["DISPLAY"] as string;
        var wayland = environment["WAYLAND_DISPLAY"] as string;
        if (!string.IsNullOrEmpty(x))
        {
            if (xlib && IsLocal(x))
            {
                var opened = XlibConnection.TryOpen(x, AnswerTime, out var timedOut);
                if (opened != null)
                {
                    connection = opened;
                    return null;
                }
                // A server that takes the connection and never answers would hold the window as long.
                if (timedOut) return NoDisplay + " (the X display " + x + " does not answer)";
            }
            if (XDisplayAnswers(x, out connection) != false) return null;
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
        var answers = XDisplayAnswers(display, out var connection);
        connection?.Dispose();
        return answers;
    }

    /// <summary>As <see cref="XDisplayAnswers(string)"/>; when it answered, <paramref name="connection"/> is
    /// the connection, still open.</summary>
    internal static bool? XDisplayAnswers(string display, out IDisposable? connection)
    {
        connection = null;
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
            return LocalAnswers(path, abstractName: false, out connection) || LocalAnswers(path, abstractName: true, out connection);
        }
        if (host is "localhost" or "127.0.0.1")
            return Answers(AddressFamily.InterNetwork, new IPEndPoint(IPAddress.Loopback, 6000 + number), out connection);
        if (host is "::1" or "[::1]")
            return Answers(AddressFamily.InterNetworkV6, new IPEndPoint(IPAddress.IPv6Loopback, 6000 + number), out connection);
        return null;
    }

    static bool IsLocal(string display)
    {
        var colon = display.LastIndexOf(':');
        return colon >= 0 && display[..colon] is "" or "unix" or "localhost" or "127.0.0.1" or "::1" or "[::1]";
    }

    /// <summary>A connection of the X library (libX11), closed once when disposed.</summary>
    sealed unsafe class XlibConnection : IDisposable
    {
        readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;
        IntPtr _display;

        XlibConnection(IntPtr display, delegate* unmanaged[Cdecl]<IntPtr, int> close)
        {
            _display = display;
            _close = close;
        }

        /// <summary>The library's connection to <paramref name="name"/>; null when the library is not there,
        /// gets no connection or gets no answer within <paramref name="wait"/> (<paramref name="timedOut"/>).
        /// The library waits for the server without a limit of its own, so it asks on a thread of its own.</summary>
        public static XlibConnection? TryOpen(string name, TimeSpan wait, out bool timedOut)
        {
            timedOut = false;
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return null;
            var text = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            var asking = Task.Factory.StartNew(() =>
            {
                fixed (byte* p = text) return ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(p);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            if (!asking.Wait(wait))
            {
                // Left to finish on its own; a connection it gets that late is closed then.
                timedOut = true;
                asking.ContinueWith(t =>
                {
                    if (t.Result != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(t.Result);
                }, TaskScheduler.Default);
                return null;
            }
            var display = asking.Result;
            return display == IntPtr.Zero ? null : new XlibConnection(display, (delegate* unmanaged[Cdecl]<IntPtr, int>)close);
        }

        public void Dispose()
        {
            var display = Interlocked.Exchange(ref _display, IntPtr.Zero);
            if (display != IntPtr.Zero) _close(display);
        }
    }

    // Byte order 'l' (little-endian), protocol 11.0, no authorisation name or data.
    static readonly byte[] SetupRequest = [(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>As <see cref="Answers"/> for a local socket (the file, or the same name in the abstract
    /// namespace), through the C library: the runtime's socket layer costs a noticeable part of a window
    /// start, and a local socket needs none of it.</summary>
    static unsafe bool LocalAnswers(string path, bool abstractName, out IDisposable? connection)
    {
        connection = null;
        const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000, SolSocket = 1, SoRcvtimeo = 20, SoSndtimeo = 21;
        var name = System.Text.Encoding.UTF8.GetBytes(path);
        // struct sockaddr_un: the family, then up to 108 bytes of path (nul-terminated, or after a nul byte
        // for the abstract namespace, where the length counts only the name).
        var address = stackalloc byte[110];
        new Span<byte>(address, 110).Clear();
        if (name.Length > 106) return false;
        *(ushort*)address = AfUnix;
        var offset = abstractName ? 3 : 2;
        name.CopyTo(new Span<byte>(address + offset, name.Length));
        var length = (uint)(offset + name.Length + (abstractName ? 0 : 1));
        var fd = Native.socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0) return false;
        var answered = false;
        try
        {
            var timeout = stackalloc long[2] { (long)AnswerTime.TotalSeconds, 0 };
            Native.setsockopt(fd, SolSocket, SoRcvtimeo, timeout, 16);
            Native.setsockopt(fd, SolSocket, SoSndtimeo, timeout, 16);
            if (Native.connect(fd, address, length) != 0) return false;
            fixed (byte* request = SetupRequest)
                if (Native.send(fd, request, SetupRequest.Length, 0) != SetupRequest.Length) return false;
            var reply = stackalloc byte[8];
            answered = Native.recv(fd, reply, 8, 0) > 0 && reply[0] <= 2;
            if (answered) connection = new LocalConnection(fd);
            return answered;
        }
        finally
        {
            if (!answered) Native.close(fd);
        }
    }

    /// <summary>A local socket kept open; closed once when disposed.</summary>
    sealed class LocalConnection(int fd) : IDisposable
    {
        int _fd = fd;

        public void Dispose()
        {
            var fd = Interlocked.Exchange(ref _fd, -1);
            if (fd >= 0) Native.close(fd);
        }
    }

    static unsafe class Native
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int socket(int domain, int type, int protocol);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int setsockopt(int fd, int level, int name, void* value, uint length);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int connect(int fd, byte* address, uint length);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern nint send(int fd, byte* data, nint length, int flags);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern nint recv(int fd, byte* data, nint length, int flags);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int close(int fd);
    }

    /// <summary>Connects and sends the X11 set-up request without authorisation: any reply (success, failure or
    /// a request to authenticate) is an X server answering.</summary>
    static bool Answers(AddressFamily family, EndPoint endPoint, out IDisposable? connection)
    {
        connection = null;
        var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.ReceiveTimeout = socket.SendTimeout = (int)AnswerTime.TotalMilliseconds;
            var connect = socket.ConnectAsync(endPoint);
            if (!connect.Wait(AnswerTime)) return false;
            socket.Send(SetupRequest);
            var reply = new byte[8];
            if (socket.Receive(reply) <= 0 || reply[0] > 2) return false;
            connection = socket;
            return true;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            if (connection == null) socket.Dispose();
        }
    }

    static bool WaylandSocketExists(string name, string? runtimeDir)
    {
        var path = Path.IsPathRooted(name) ? name : runtimeDir is { Length: > 0 } ? Path.Combine(runtimeDir, name) : null;
        return path != null && File.Exists(path);
    }
}
