/*
 * Drives HttpManager from request to callback and checks both ends: what the server received and
 * what the caller is told, including failures, time-outs and stalls. The usual path is to start a
 * RawHttpServer with a handler, send a request with Record as its callback, take the received
 * request with Next, step frames until the answer is in, and read it through Answer. The server
 * runs in real time while time-outs follow the manual clock, so the tests decide separately how
 * much of each passes. The manager, the scheduler it depends on and the text limit are shared
 * state, which is set up or put back around each use.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Http;

/// <summary>
/// Requests sent through <see cref="HttpManager"/> to a real server on loopback, with a real engine loop
/// and scheduler. Frames run on the manual clock, which stands for the wall clock here so that time-outs are
/// stepped frame by frame: at 1 ms per frame while a test waits for an answer (so no time-out comes near),
/// at 30 per second where a test is about the time-out (NetworkWallClockTests runs them on the real wall clock).
/// </summary>
public sealed class HttpManagerTests : FrameFixture
{
    /// <summary>
    /// Holds each byte value once, so a file part made of it contains line breaks, quotes, zeros
    /// and bytes that are not valid UTF-8.
    /// </summary>
    static readonly byte[] allBytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
    readonly List<HttpResponse> _answers = new();
    readonly Scheduler _scheduler;

    public HttpManagerTests() : base(stepsWallClock: true)
    {
        // Must exist before a request is sent, because a call without an active scheduler fails at
        // once. The reference is kept for the test that destroys it.
        _scheduler = AddScheduler();
        // FramesUntil sleeps 2 ms per frame and gives up after 10 s, so it runs about 5000 frames
        // at most. At 1 ms each that is about 5 s on the clock, half of the default time-out of 10
        // s.
        clock.SecondsPerFrame = 0.001;
    }

    public override void Dispose()
    {
        // The manager is a process-wide singleton and would carry over into the next test, so it
        // is disposed here, ahead of the engine's own clean-up.
        HttpManager.instance.Dispose();
        base.Dispose();
    }

    void Record(HttpResponse response) => _answers.Add(response);

    /// <summary>
    /// Reading this is also a check: it fails if no answer came, if the callback ran more than
    /// once, or if the response is of another type, even a derived one.
    /// </summary>
    HttpResponse_Lua Answer => Assert.IsType<HttpResponse_Lua>(Assert.Single(_answers));

    /// <summary>Steps frames, letting a little real time pass between them, until <paramref name="done"/>.</summary>
    void FramesUntil(Func<bool> done)
    {
        // The limit is measured in real time because the manual clock moves only with the frames
        // stepped here and says nothing about how long the server has taken.
        var real = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(10), "nothing within 10 s of real time");
            Thread.Sleep(2);
            Frames(1);
        }
    }

    /// <summary>Steps frames of 1/30 s until the clock is <paramref name="seconds"/> past <paramref name="start"/>.</summary>
    void FramesUntilClock(float start, float seconds)
    {
        // The frame length stays at 1/30 s after the return, so a test that goes on to FramesUntil
        // has to set it back itself. The target counts from start and not from now: calls with 9.9
        // and then 10.5 step only 0.6 s more. The clock ends less than one frame past the target.
        clock.SecondsPerFrame = 1 / 30.0;
        while (Time.realtimeSinceStartup - start < seconds) Frames(1);
    }

    IEnumerable<string> Warnings => logged.Where(l => l.type == LogType.Warning).Select(l => l.text);

    [Fact]
    public void A_form_arrives_byte_for_byte_as_built_and_its_echo_comes_back_whole()
    {
        using var server = new RawHttpServer(RawHttpServer.Echo);
        var request = new HttpRequest_FormData(server.url + "upload");
        request.AddParameter("nick", "小明");
        request.AddFileObject("avatar", "a.png", allBytes, "image/png");

        HttpManager.instance.Request(request, Record);
        // No frame has run yet, so the request has to leave from the Request call itself and not
        // from a later frame.
        var received = server.Next();
        FramesUntil(() => _answers.Count > 0);

        Assert.Equal(("POST", "/upload"), (received.method, received.path));
        Assert.Equal("multipart/form-data; boundary=" + request.formData.Boundary, received.contentType);
        // GetData is called again here, so this also requires the body, boundary included, to be
        // the same on every call.
        Assert.Equal(request.GetData(), received.body);
        var answer = Answer;
        Assert.Equal(request.id, answer.requestId);
        Assert.True(string.IsNullOrEmpty(answer.error), answer.error);
        Assert.Equal(received.body, answer.bytes);
        Assert.Equal(received.contentType, answer.contentType);
        // Only the text field is compared: the file part holds bytes that are not UTF-8, which the
        // decoded text cannot give back. The two line breaks directly after the name show that
        // this part has no further header.
        Assert.Contains("name=\"nick\"\r\n\r\n小明\r\n", answer.text, StringComparison.Ordinal);
        // This compares whole entries, so one info line must be exactly the URL, not merely
        // contain it.
        Assert.Contains(request.url, logged.Where(l => l.type == LogType.Info).Select(l => l.text));
    }

    [Fact]
    public void A_json_request_arrives_as_one_json_object_with_its_content_type()
    {
        using var server = new RawHttpServer(RawHttpServer.Reply(200, "{\"ok\":true}"u8.ToArray(), "application/json"));
        var request = new HttpRequest_JsonData(server.url + "config");
        request.AddParameter("channel", "desktop");
        request.AddParameter("version", 3);

        HttpManager.instance.Request(request, Record);
        var received = server.Next();
        FramesUntil(() => _answers.Count > 0);

        Assert.Equal("application/json;charset=utf-8", received.contentType);
        var root = JsonDocument.Parse(received.body).RootElement;
        // GetInt32 throws on a JSON string, so the version must have travelled as a number.
        Assert.Equal(("desktop", 3), (root.GetProperty("channel").GetString(), root.GetProperty("version").GetInt32()));
        Assert.Equal(("{\"ok\":true}", "application/json"), (Answer.text, Answer.contentType));
    }

    /// <summary>A GET whose headers and body would be sent if a GET sent them.</summary>
    sealed class ProbeGet(string url) : HttpRequest(url, HttpRequestType.GET)
    {
        public override Dictionary<string, string> GetHeaders() => new() { ["X-Probe"] = "1" };

        public override byte[] GetData() => "body"u8.ToArray();
    }

    [Fact]
    public void A_get_sends_neither_headers_nor_body()
    {
        using var server = new RawHttpServer(RawHttpServer.Reply(200, "got"u8.ToArray(), "text/plain"));

        HttpManager.instance.Request(new ProbeGet(server.url + "file.txt"), Record);
        var received = server.Next();
        FramesUntil(() => _answers.Count > 0);

        Assert.Equal(("GET", "/file.txt"), (received.method, received.path));
        Assert.False(received.headers.ContainsKey("X-Probe"));
        Assert.Empty(received.body);
        Assert.Equal("got", Answer.text);
    }

    /// <summary>
    /// The id belongs to the request object, not to the call, so sending one request twice gives
    /// two answers with the same id.
    /// </summary>
    [Fact]
    public void Every_call_is_answered_once_with_its_request_id_even_for_the_same_request_sent_twice()
    {
        using var server = new RawHttpServer(RawHttpServer.Echo);
        var first = new HttpRequest_JsonData(server.url + "a");
        var second = new HttpRequest_JsonData(server.url + "b");
        var calls = new List<(string call, int id)>();

        HttpManager.instance.Request(first, r => calls.Add(("first", r.requestId)));
        HttpManager.instance.Request(first, r => calls.Add(("first again", r.requestId)));
        HttpManager.instance.Request(second, r => calls.Add(("second", r.requestId)));
        FramesUntil(() => calls.Count == 3);
        // A few frames more, so that a callback run a second time would show up in the list.
        Frames(3);

        // Ids are handed out in order of construction, before anything is sent.
        Assert.Equal(first.id + 1, second.id);
        // Sorted by label because the three answers may arrive in any order.
        Assert.Equal([("first", first.id), ("first again", first.id), ("second", second.id)], calls.OrderBy(c => c.call));
        Assert.Equal(3, new[] { server.Next(), server.Next(), server.Next() }.Length);
    }

    [Theory]
    [InlineData("text/plain; charset=gbk", "text/plain; charset=gbk")]
    [InlineData("application/json", "application/json")]
    [InlineData(null, "application/json; charset=utf-8")]
    public void The_content_type_is_the_response_header_or_json_in_utf8_without_one(string? sent, string reported)
    {
        // With null the response carries no Content-Type, and the default is reported. That
        // default has a space before charset, unlike the header that JSON requests send.
        using var server = new RawHttpServer(RawHttpServer.Reply(200, "{}"u8.ToArray(), sent));

        HttpManager.instance.Request(new HttpRequest_JsonData(server.url), Record);
        FramesUntil(() => _answers.Count > 0);

        Assert.Equal(reported, Answer.contentType);
    }

    [Fact]
    public void A_body_that_is_not_utf8_still_arrives_exactly_in_bytes()
    {
        // Not valid UTF-8: 0xC3 opens a two-byte sequence that 0x28 cannot continue, 0x80
        // continues nothing, and 0xFF and 0xFE never occur in UTF-8.
        byte[] body = [0xC3, 0x28, 0xFF, 0x00, 0x80, 0xFE];
        using var server = new RawHttpServer(RawHttpServer.Reply(200, body, "application/octet-stream"));

        HttpManager.instance.Request(new HttpRequest_JsonData(server.url), Record);
        FramesUntil(() => _answers.Count > 0);

        // Undecodable bytes are no error: the text gets replacement characters, and the exact
        // content remains in bytes.
        Assert.True(string.IsNullOrEmpty(Answer.error), Answer.error);
        Assert.Equal(body, Answer.bytes);
        Assert.Contains('\uFFFD', Answer.text!);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(0)] // nothing listens at the port
    public void A_failed_call_reports_the_network_error_with_whatever_body_arrived(int status)
    {
        var body = Encoding.UTF8.GetBytes("status " + status);
        var server = new RawHttpServer(RawHttpServer.Reply(status, body, "text/plain"));
        var url = server.url + "api";
        // The server is started even for status 0, to obtain a port that was just free, and then
        // closed so that the connection fails.
        if (status == 0) server.Dispose();

        HttpManager.instance.Request(new HttpRequest_JsonData(url), Record);
        FramesUntil(() => _answers.Count > 0);
        server.Dispose();

        Assert.Equal("网络异常", Answer.error);
        // A failed connection gives an empty array, whereas a time-out or an unusable URL gives
        // null.
        Assert.Equal(status == 0 ? [] : body, Answer.bytes);
        Assert.Contains(Warnings, w => w.Contains(url, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file.txt")]
    [InlineData("config/server")]
    [InlineData("")]
    [InlineData("http://")]
    [InlineData("javascript:alert(1)")]
    public void A_url_that_is_not_absolute_http_or_file_fails_in_a_later_frame_with_a_warning(string url)
    {
        HttpManager.instance.Request(new HttpRequest_JsonData(url), Record);

        // The callback must not run inside Request, even though the URL can be rejected at once;
        // callers may rely on Request returning first.
        Assert.Empty(_answers);
        Frames(2);
        Assert.Equal("网络异常", Answer.error);
        Assert.Null(Answer.bytes);
        Assert.Contains(Warnings, w => w.EndsWith(": " + url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_url_is_read_by_a_get()
    {
        var path = Path.Combine(Path.GetTempPath(), "pavrin-http-" + Guid.NewGuid().ToString("N") + ".json");
        // WriteAllText writes UTF-8 without a byte order mark, so the text read back can equal
        // this string exactly.
        File.WriteAllText(path, "{\"local\":1}");
        try
        {
            HttpManager.instance.Request(new ProbeGet("file://" + path), Record);
            FramesUntil(() => _answers.Count > 0);
        }
        finally { File.Delete(path); }

        Assert.True(string.IsNullOrEmpty(Answer.error), Answer.error);
        Assert.Equal("{\"local\":1}", Answer.text);
    }

    [Theory]
    [InlineData(null, 10f)]
    [InlineData(3, 3f)]
    public void A_server_that_holds_its_answer_times_out_just_after_the_request_time_out(int? timeOut, float expected)
    {
        // The handler waits at gate 0 before sending even the head, so the caller sees a
        // connection that accepts the request and then stays silent.
        using var server = new RawHttpServer(async (s, request, client) =>
        {
            await s.Gate(0);
            await RawHttpServer.WriteAsync(client, RawHttpServer.Head(200, 2, null), "{}"u8.ToArray());
        });
        var request = new HttpRequest_JsonData(server.url + "config");
        // With null the request keeps its own default, which the expected 10 s pins down.
        if (timeOut is { } seconds) request.TimeOutSecond = seconds;
        var answeredAt = float.NaN;
        var start = Time.realtimeSinceStartup;

        HttpManager.instance.Request(request, r =>
        {
            answeredAt = Time.realtimeSinceStartup - start;
            Record(r);
        });
        // Makes sure the request has reached the server, so that the time measured is spent
        // waiting for the answer and not for the connection.
        server.Next();
        FramesUntilClock(start, expected - 0.1f);
        Assert.Empty(_answers);
        FramesUntilClock(start, expected + 0.5f);

        // The answer may come up to 0.2 s late, which is six frames of 1/30 s, but not early: for
        // 3 s it must fall between 3 and 3.2.
        Assert.InRange(answeredAt, expected, expected + 0.2f);
        var answer = Answer;
        Assert.Equal((request.id, "网络异常"), (answer.requestId, answer.error));
        Assert.Equal<object?>([null, null, null], [answer.text, answer.bytes, answer.contentType]);

        // The answer the server sends later changes nothing.
        server.Open(0);
        // Gives the late answer real time to travel; the frames after it are where a second
        // callback would run.
        Thread.Sleep(100);
        FramesUntilClock(start, expected + 1);
        Assert.Single(_answers);
    }

    [Fact]
    public void A_server_that_starts_answering_before_the_time_out_and_then_pauses_for_less_than_it_is_waited_for()
    {
        var body = "0123456789"u8.ToArray();
        using var server = new RawHttpServer(async (s, request, client) =>
        {
            await s.Gate(0);
            // The head announces ten bytes but only three follow, so the call cannot complete
            // until gate 1 opens.
            await RawHttpServer.WriteAsync(client, RawHttpServer.Head(200, body.Length, "text/plain"), body[..3]);
            await s.Gate(1);
            await RawHttpServer.WriteAsync(client, body[3..]);
        });
        var start = Time.realtimeSinceStartup;

        HttpManager.instance.Request(new HttpRequest_JsonData(server.url + "slow"), Record);
        server.Next();
        // One second short of the default time-out of 10 s, with nothing received so far.
        FramesUntilClock(start, 9);
        server.Open(0);
        // The first bytes travel in real time while the clock stands still; frames then go on slowly
        // through the time-out.
        Thread.Sleep(200);
        // Covers 1.5 s of clock in about 45 frames with 20 ms of real time each, so the first
        // bytes can still be noticed before the clock passes 10 s.
        while (Time.realtimeSinceStartup - start < 10.5f)
        {
            Thread.Sleep(20);
            Frames(1);
        }
        // The pause counts from the first bytes: under 10 s of it is no time-out.
        FramesUntilClock(start, 18.5f);
        // The call is now 18.5 s old, but the gate opened at 9 s, so the pause has lasted at most
        // about 9.5 s. A limit on the whole call would have ended it at 10 s.
        Assert.Empty(_answers);

        server.Open(1);
        // Only about half a second of the pause is left, which is 15 frames of 1/30 s. At 1 ms per
        // frame it lasts for some 500, enough for the remaining bytes to arrive.
        clock.SecondsPerFrame = 0.001;
        FramesUntil(() => _answers.Count > 0);
        Assert.True(string.IsNullOrEmpty(Answer.error), Answer.error);
        Assert.Equal("0123456789", Answer.text);
    }

    [Theory]
    [InlineData(null, 10f)]
    [InlineData(3, 3f)]
    public void A_body_that_stops_for_longer_than_the_time_out_ends_the_call_with_the_network_error(int? timeOut, float expected)
    {
        var body = "0123456789"u8.ToArray();
        using var server = new RawHttpServer(async (s, request, client) =>
        {
            await s.Gate(0);
            await RawHttpServer.WriteAsync(client, RawHttpServer.Head(200, body.Length, "text/plain"), body[..3]);
            await s.Gate(1);
            await RawHttpServer.WriteAsync(client, body[3..]);
        });
        var request = new HttpRequest_JsonData(server.url + "stalls");
        if (timeOut is { } seconds) request.TimeOutSecond = seconds;
        var start = Time.realtimeSinceStartup;
        var answeredAt = float.NaN;

        HttpManager.instance.Request(request, r =>
        {
            answeredAt = Time.realtimeSinceStartup - start;
            Record(r);
        });
        server.Next();
        server.Open(0);
        // The first bytes arrive in real time while the clock stands still.
        var real = Stopwatch.StartNew();
        // The clock still runs at 1 ms per frame here, so these 300 ms take at most about 15
        // frames and move it by some 0.015 s.
        while (real.ElapsedMilliseconds < 300)
        {
            Thread.Sleep(20);
            Frames(1);
        }
        // Read after the wait, so it may be slightly later than the moment the bytes were noticed.
        // The stall is measured from here, not from the sending of the request.
        var firstBytes = Time.realtimeSinceStartup - start;
        FramesUntilClock(start, firstBytes + expected - 0.1f);
        Assert.Empty(_answers);
        FramesUntilClock(start, firstBytes + expected + 0.5f);

        Assert.InRange(answeredAt, firstBytes + expected, firstBytes + expected + 0.2f);
        Assert.Equal((request.id, "网络异常"), (Answer.requestId, Answer.error));
        // The whole line is compared, so the warning must name the time-out in force, as 10 or 3.
        Assert.Contains(Warnings, w => w == "HttpManager: the answer from " + server.url + "stalls stalled for more than " + expected + " s");
        // Releases the handler, which is still waiting to send the rest.
        server.Open(1);
    }

    [Fact]
    public void A_body_over_the_text_limit_is_not_decoded_and_the_call_still_answers_with_the_network_error()
    {
        // The limit is static and applies to the whole process, so it is saved here and put back
        // in the finally block; otherwise later tests would run with 1024.
        var limit = HttpResponse.MaxTextBytes;
        HttpResponse.MaxTextBytes = 1024;
        try
        {
            // One byte over the limit, since each x takes one byte in UTF-8.
            var body = Encoding.UTF8.GetBytes(new string('x', 1025));
            using var server = new RawHttpServer(RawHttpServer.Reply(200, body, "text/plain"));

            HttpManager.instance.Request(new HttpRequest_JsonData(server.url + "big"), Record);
            FramesUntil(() => _answers.Count > 0);

            Assert.Equal("网络异常", Answer.error);
            Assert.Null(Answer.text);
            // Only the decoding is refused: the caller still gets the complete body as bytes next
            // to the error.
            Assert.Equal(body, Answer.bytes);
            Assert.Contains(Warnings, w => w.Contains("is 1025 bytes, more than the 1024 that are decoded as text", StringComparison.Ordinal));
        }
        finally { HttpResponse.MaxTextBytes = limit; }
    }

    [Fact]
    public void Calls_that_time_out_in_one_frame_are_all_answered_in_it_even_when_a_callback_throws()
    {
        // The gate stays shut during the test, so neither request is answered and both run into
        // their time-out.
        using var server = new RawHttpServer(async (s, _, _) => await s.Gate(0));
        var start = Time.realtimeSinceStartup;
        var frames = new List<int>();
        var first = new HttpRequest_JsonData(server.url) { TimeOutSecond = 1 };
        var second = new HttpRequest_JsonData(server.url) { TimeOutSecond = 1 };

        // No frame runs between the two calls, so both start at the same clock time and reach 1 s
        // in the same frame. The first callback throws to show that the second is still called.
        HttpManager.instance.Request(first, _ =>
        {
            frames.Add(Time.frameCount);
            throw new InvalidOperationException("callback failed");
        });
        HttpManager.instance.Request(second, _ => frames.Add(Time.frameCount));
        server.Next();
        server.Next();
        FramesUntilClock(start, 1.5f);

        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.Contains("callback failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_active_scheduler_a_call_fails_at_once_with_an_error_logged()
    {
        // Destroys the object at once, so that no scheduler is left when the request is made in
        // the same frame.
        EngineObject.DestroyImmediate(_scheduler.sceneObject);

        HttpManager.instance.Request(new HttpRequest_JsonData("http://127.0.0.1:9/x"), Record);

        // No frame has been stepped, so here the callback runs inside Request, unlike the answer
        // for an unusable URL, which comes in a later frame.
        Assert.Equal("网络异常", Answer.error);
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains("Scheduler", StringComparison.Ordinal));
    }
}
