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
}
