using System.Diagnostics;
using System.Net;
using System.Text;
using Framework;
using Pavrin.Framework.Tests.Resources;

namespace Pavrin.Framework.Tests.Http;

/// <summary>
/// Time-outs against a real loopback server while the frames run on the manual clock, as a headless run
/// with --dt does: whatever the time per frame, a call or a remote load waits for wall-clock seconds. Frames
/// are stepped a few milliseconds of real time apart, so that a tiny step would take minutes of frames to
/// reach a time-out in frame time, and a large one would reach it in a handful of frames.
/// </summary>
public sealed class NetworkWallClockTests : ResourceFixture
{
    readonly HttpListener _listener = new();
    readonly string _url;

    public NetworkWallClockTests()
    {
        _url = Loopback.Start(_listener);
        _ = ServeAsync();
    }

    public override void Dispose()
    {
        HttpManager.instance.Dispose();
        base.Dispose();
        _listener.Close();
    }

    // "late.txt" answers "late" after 0.6 s; "silent.txt" never answers.
    async Task ServeAsync()
    {
        while (true)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                if (context.Request.Url!.AbsolutePath != "/late.txt") return;
                await Task.Delay(600);
                var body = Encoding.UTF8.GetBytes("late");
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            });
        }
    }

    /// <summary>Starts a call ("http") or a remote load ("load") of <paramref name="file"/>; the result reads
    /// null until it ends, then "ok: " + the body or the error.</summary>
    Func<string?> Start(string kind, string file, int timeOutSecond = 10)
    {
        string? outcome = null;
        var url = _url + file;
        if (kind == "http")
        {
            HttpManager.instance.Request(new HttpRequest_JsonData(url) { TimeOutSecond = timeOutSecond },
                r => outcome = string.IsNullOrEmpty(r.error) ? "ok: " + ((HttpResponse_Lua)r).text : r.error);
        }
        else
        {
            manager.Load(url, ResStorageType.Remote,
                r => outcome = string.IsNullOrEmpty(r.error) ? "ok: " + r.GetText() : r.error);
        }
        return () => outcome;
    }

    /// <summary>Steps frames 5 ms of real time apart until <paramref name="outcome"/> is known; its text and the
    /// wall-clock seconds it took.</summary>
    (string text, double seconds) Await(Func<string?> outcome)
    {
        var wall = Stopwatch.StartNew();
        string? text;
        while ((text = outcome()) == null)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(10), "no outcome within 10 s of wall-clock time");
            Thread.Sleep(5);
            Frames(1);
        }
        return (text, wall.Elapsed.TotalSeconds);
    }

    [Theory]
    [InlineData("http", 0.0001)]
    [InlineData("http", 1.0)]
    [InlineData("load", 0.0001)]
    [InlineData("load", 1.0)]
    public void A_server_that_answers_in_0_6_s_is_heard_whatever_the_time_per_frame(string kind, double secondsPerFrame)
    {
        clock.SecondsPerFrame = secondsPerFrame;
        var (text, seconds) = Await(Start(kind, "late.txt"));
        Assert.Equal("ok: late", text);
        Assert.True(seconds >= 0.55, seconds + " s");
    }

    [Theory]
    [InlineData("http", 0.0001, 1, "网络异常")]
    [InlineData("http", 10.0, 1, "网络异常")]
    [InlineData("load", 10.0, 4, "网络缓慢")]
    public void A_silent_server_times_out_after_wall_clock_seconds(string kind, double secondsPerFrame, int timeOut, string error)
    {
        clock.SecondsPerFrame = secondsPerFrame;
        var (text, seconds) = Await(Start(kind, "silent.txt", timeOut));
        Assert.Equal(error, text);
        Assert.InRange(seconds, timeOut, timeOut + 3.0);
    }
}
