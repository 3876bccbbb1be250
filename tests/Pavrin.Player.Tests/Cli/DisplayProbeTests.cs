using System.Collections;
using System.Net.Sockets;
using Pavrin.Player.Hosting;

namespace Pavrin.Player.Tests.Cli;

/// <summary>The display check before a window opens, on environments made up for it: a Wayland socket that is
/// there or not, an X display that does not answer, a display on another machine (taken as named, not probed).</summary>
public sealed class DisplayProbeTests : IDisposable
{
    readonly string _runtime = Directory.CreateTempSubdirectory("pavrin-display-").FullName;
    readonly Socket _wayland = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    public DisplayProbeTests()
    {
        _wayland.Bind(new UnixDomainSocketEndPoint(Path.Combine(_runtime, "wayland-test")));
        _wayland.Listen();
    }

    public void Dispose()
    {
        _wayland.Dispose();
        Directory.Delete(_runtime, true);
    }

    [Theory]
    [InlineData(null, null, "(DISPLAY and WAYLAND_DISPLAY are not set)")]
    [InlineData("", "", "(DISPLAY and WAYLAND_DISPLAY are not set)")]
    [InlineData(":973", null, "(the X display :973 does not answer)")]
    [InlineData("unix:973.0", null, "(the X display unix:973.0 does not answer)")]
    [InlineData("nonsense", null, "(the X display nonsense does not answer)")]
    [InlineData(null, "wayland-gone", "(the Wayland display wayland-gone is not there)")]
    [InlineData(null, "wayland-test", null)]
    [InlineData(":973", "wayland-test", null)]
    [InlineData("build-box.example:0", null, null)]
    public void A_window_run_is_refused_only_when_no_display_is_there(string? x, string? wayland, string? detail)
    {
        var environment = new Hashtable { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = _runtime };

        var problem = DisplayProbe.Problem(environment);

        Assert.Equal(detail == null ? null : DisplayProbe.NoDisplay + " " + detail, problem);
    }

    // A stand-in X server on the abstract name of display :N, which reads the set-up request and answers with
    // the first byte given (1 success, 0 failure, 2 authenticate), or closes without a word (null).
    [Theory]
    [InlineData((byte)1, true)]
    [InlineData((byte)0, true)]
    [InlineData((byte)2, true)]
    [InlineData((byte)7, false)]
    [InlineData(null, false)]
    public void A_local_display_answers_when_its_server_replies_to_the_set_up(byte? reply, bool answers)
    {
        using var server = new StandInServer(reply);

        Assert.Equal(answers, DisplayProbe.XDisplayAnswers(":" + server.number + ".0"));
        Assert.True(server.serving.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal((byte)'l', server.request[0]);
        Assert.Equal(11, server.request[2]);
    }

    // An X server whose last client leaves resets itself, and a window opened meanwhile waits for that: the
    // connection that asked stays open until its holder lets go of it, once.
    [Fact]
    public void The_connection_that_asked_stays_open_until_it_is_disposed()
    {
        using var server = new StandInServer(1, waitForClose: true);
        var problem = DisplayProbe.Problem(new Hashtable { ["DISPLAY"] = ":" + server.number }, out var connection, xlib: false);
        Assert.Null(problem);
        Assert.NotNull(connection);

        Assert.False(server.serving.Join(TimeSpan.FromMilliseconds(300)));
        connection.Dispose();
        connection.Dispose();
        Assert.True(server.serving.Join(TimeSpan.FromSeconds(10)));
        Assert.True(server.closedByClient);
    }

    [Fact]
    public void A_display_that_does_not_answer_leaves_no_connection()
    {
        using var server = new StandInServer(7);
        Assert.NotNull(DisplayProbe.Problem(new Hashtable { ["DISPLAY"] = ":" + server.number }, out var connection, xlib: false));
        Assert.Null(connection);
    }

    // The tests run on a virtual display (xvfb-run) that controls access: the X library's connection is
    // authorised and kept, where the bare set-up request is refused and hung up on.
    [Fact]
    public void The_display_the_tests_run_on_is_asked_through_the_X_library_and_kept()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "the tests run under xvfb-run");
        var environment = new Hashtable { ["DISPLAY"] = display, ["XDG_RUNTIME_DIR"] = _runtime };

        Assert.Null(DisplayProbe.Problem(environment, out var connection));
        Assert.Equal("XlibConnection", connection?.GetType().Name);
        connection!.Dispose();
        connection.Dispose();
    }

    // The X library waits for a server's answer without a limit: one that takes the connection and says
    // nothing is a display that does not answer, after the probe's wait, not a run that hangs.
    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_does_not_hold_the_run()
    {
        using var server = new StandInServer(reply: null, silent: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var problem = DisplayProbe.Problem(new Hashtable { ["DISPLAY"] = ":" + server.number }, out var connection);

        Assert.Equal(DisplayProbe.NoDisplay + " (the X display :" + server.number + " does not answer)", problem);
        Assert.Null(connection);
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.5, 8);
    }

    sealed class StandInServer : IDisposable
    {
        readonly Socket _socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        public readonly int number;
        public readonly byte[] request = new byte[12];
        public readonly Thread serving;
        public volatile bool closedByClient;
        readonly ManualResetEventSlim _released = new();

        // silent: takes the connection and neither reads nor answers until disposed.
        public StandInServer(byte? reply, bool waitForClose = false, bool silent = false)
        {
            // Abstract names are the machine's: another test (or another test run) may hold one; take a free one.
            for (var attempt = 0; ; attempt++)
            {
                number = 900 + Random.Shared.Next(90);
                try
                {
                    _socket.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number));
                    break;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < 50) { }
            }
            _socket.Listen();
            // A thread of its own, not the pool's: the probe waits 3 s for the answer, and with the test host's
            // pool busy with other tests' blocking waits a pooled server may not even accept in that time.
            serving = new Thread(() =>
            {
                try
                {
                    using var client = _socket.Accept();
                    if (silent)
                    {
                        _released.Wait();
                        return;
                    }
                    var got = 0;
                    while (got < request.Length && client.Receive(request, got, request.Length - got, SocketFlags.None) is > 0 and var n) got += n;
                    if (reply is { } first) client.Send([first, 0, 11, 0, 0, 0, 0, 0]);
                    if (waitForClose) closedByClient = client.Receive(new byte[1]) == 0;
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { } // the test failed or ended first
            }) { IsBackground = true };
            serving.Start();
        }

        public void Dispose()
        {
            _released.Set();
            _socket.Dispose();
        }
    }
}
