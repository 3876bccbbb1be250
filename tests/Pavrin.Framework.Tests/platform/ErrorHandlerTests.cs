/*
 * Runs ErrorHandler end to end: an error written to Log is picked up by the handler, posted as a
 * form to a local RawHttpServer, and decoded again by the test. The constructor fills Config, adds
 * a scheduler and runs one frame before a test may log. Uploads move only while frames run, so
 * NextReport alternates short sleeps with frames until a request is pending. To show that nothing
 * was sent, tests call SettleFrames and then find no pending request. Config and the first-error
 * state are static, so they are reset before and after each test.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Core;
using Engine;
using Framework;
using Pavrin.Framework.Tests.Http;

namespace Pavrin.Framework.Tests.platform;

public sealed class ErrorHandlerTests : FrameFixture
{
    readonly RawHttpServer _server = new(RawHttpServer.Reply(200, "ok"u8.ToArray(), "text/plain"));
    readonly ErrorHandler _handler;

    public ErrorHandlerTests()
    {
        // The first-error state belongs to the class, not to a handler instance, so a report sent
        // by an earlier test would otherwise keep this test's first error from being sent.
        ErrorHandler.ResetFirstTime();
        Config.Reset();
        Config.Env = "test";
        Config.ResVersion = "1.2.3";
        // NextReport expects the path /log, so this concatenation relies on the server's url
        // ending in a slash.
        Config.HttpServers = new() { ["logHttpServer"] = _server.url + "log" };
        AddScheduler();
        _handler = new SceneObject("ErrorHandler").AddComponent<ErrorHandler>();
        Frames(1); // the handler listens once it has started
    }

    public override void Dispose()
    {
        _server.Dispose();
        HttpManager.instance.Dispose();
        ErrorHandler.ResetFirstTime();
        Config.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The data field is version, device model and operating system, each followed by an
    /// underscore, then the message, one more underscore and the stack trace.
    /// </summary>
    static string Prefix => "1.2.3_" + SystemInfo.deviceModel + "_" + SystemInfo.operatingSystem + "_";

    /// <summary>The next report's form fields in the order sent, after frames have carried the upload.</summary>
    List<(string key, string value)> NextReport()
    {
        // The limit is measured in real time because the upload crosses a real socket, which the
        // number of frames run says nothing about.
        var real = Stopwatch.StartNew();
        while (_server.pending == 0)
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(10), "no report within 10 s of real time");
            Thread.Sleep(2);
            Frames(1);
        }
        var request = _server.Next();
        Assert.Equal(("POST", "/log", "application/x-www-form-urlencoded"), (request.method, request.path, request.contentType));
        // The body is split before it is decoded, so an & or = inside a value is still
        // percent-encoded here and cannot be taken for a delimiter.
        return Encoding.ASCII.GetString(request.body).Split('&')
            .Select(pair => pair.Split('='))
            .Select(kv => (WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1])))
            .ToList();
    }

    /// <summary>
    /// Gives an unwanted upload at least 40 ms and 20 frames to reach the server, so that a pending
    /// count of zero afterwards means something.
    /// </summary>
    void SettleFrames()
    {
        for (var i = 0; i < 20; i++)
        {
            Thread.Sleep(2);
            Frames(1);
        }
    }

    [Fact]
    public void The_first_error_of_the_run_is_reported_once_and_warnings_are_not()
    {
        Log.Warning("only a warning");
        Log.Info("only information");
        Log.Error("first failure");
        Log.Error("second failure");
        Log.Exception(new InvalidOperationException("third failure"));

        var report = NextReport();
        // The order is checked first because the assertions below, and the other tests, pick
        // fields by index: 2 is the data.
        Assert.Equal(["id", "typ", "data", "appName"], report.Select(f => f.key));
        Assert.Equal("lumenscriptClient_test", report[0].value);
        Assert.Equal("log", report[1].value);
        Assert.StartsWith(Prefix + "first failure_", report[2].value);
        // Log.Error was called from this method, so its name must occur in the stack trace that
        // ends the data.
        Assert.Contains(nameof(The_first_error_of_the_run_is_reported_once_and_warnings_are_not), report[2].value);
        Assert.Equal("lumenscript", report[3].value);

        SettleFrames();
        Assert.Equal(0, _server.pending);
    }

    [Fact]
    public void An_exception_line_is_reported_with_its_own_stack_trace()
    {
        Exception thrown;
        // The exception has to be really thrown: StackTrace is null on one that was only
        // constructed.
        try { throw new FormatException("bad number"); }
        catch (FormatException e) { thrown = e; }
        Log.Exception(thrown);
        Assert.Equal(Prefix + "System.FormatException: bad number_" + thrown.StackTrace, NextReport()[2].value);
    }

    [Fact]
    public void CollectMessage_always_sends_and_an_empty_stack_trace_leaves_the_data_ending_in_the_separator()
    {
        // Uses up the single automatic report, so the requests that follow can come only from
        // CollectMessage.
        Log.Error("the run's first error");
        NextReport();
        _handler.CollectMessage("a note, not an error", "");
        var report = NextReport();
        Assert.Equal(Prefix + "a note, not an error_", report[2].value);
        _handler.CollectMessage("another", "");
        Assert.Equal(Prefix + "another_", NextReport()[2].value);
    }

    [Fact]
    public void An_error_logged_on_another_thread_is_sent_from_the_main_thread()
    {
        var worker = new Thread(() => Log.Error("off the main thread"));
        worker.Start();
        // The worker has finished before any frame runs, so the upload is carried by the frames
        // that NextReport runs on this thread.
        worker.Join();
        Assert.StartsWith(Prefix + "off the main thread_", NextReport()[2].value);
    }

    [Fact]
    public void Without_a_log_server_the_report_is_dropped_with_a_warning_and_no_later_error_is_reported()
    {
        Config.HttpServers = new();
        // The warning is written from inside the log event, which does not raise the event again: read the console.
        var console = new StringWriter();
        var before = Log.ConsoleErrorWriter;
        Log.ConsoleErrorWriter = console;
        try
        {
            Log.Error("lost");
            Log.Error("not reported either");
        }
        finally
        {
            Log.ConsoleErrorWriter = before;
        }
        // The server is reachable again before the frames run, so a report that had been kept or
        // retried would arrive and fail the test.
        Config.HttpServers = new() { ["logHttpServer"] = _server.url + "log" };
        SettleFrames();
        Assert.Equal(0, _server.pending);
        Assert.Contains("[warning] ErrorHandler: no \"logHttpServer\" server is configured; the report is dropped", console.ToString());
    }

    [Fact]
    public void The_handler_stops_listening_when_it_is_destroyed()
    {
        EngineObject.DestroyImmediate(_handler.sceneObject);
        Log.Error("after the handler");
        SettleFrames();
        Assert.Equal(0, _server.pending);
    }
}
