/*
 * Exercises WebRequest over HTTP against a LoopbackServer owned by the test. The usual path is to
 * map a route, send the request, wait in Run or Until for the worker to finish, and then read the
 * error, status, headers and download handler. Routes that stall, stop early or wait for a signal
 * hold a request in a known state, so progress, abort and time-out can be observed. Other tests
 * check what the texture, bundle and audio receivers make of a body, and which changes to a
 * request are refused.
 */
using System.Collections;
using System.Text;
using Engine;
using static Pavrin.Engine.Tests.Net.LoopbackServer;

namespace Pavrin.Engine.Tests.Net;

public sealed class WebRequestTests : EngineFixture
{
    readonly LoopbackServer _server = new();
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-web-").FullName;

    public override void Dispose()
    {
        // Stopping the server first cancels routes that are still waiting on its token, such as
        // the ones that stall forever.
        _server.Dispose();
        Bundle.UnloadAllBundles(true);
        base.Dispose();
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Seeding with the length makes the bytes repeatable: a test can call Payload(250) again to
    /// get what its route sent.
    /// </summary>
    static byte[] Payload(int n)
    {
        var b = new byte[n];
        new Random(n).NextBytes(b);
        return b;
    }

    /// <summary>Waits (real time, generous limit) for a condition the request's worker makes true.</summary>
    static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Headers and options have to be set before this call, because it sends the request at once.
    /// The URL serves as the label if the wait times out.
    /// </summary>
    static WebRequest Run(WebRequest request)
    {
        request.SendWebRequest();
        Until(() => request.isDone, request.url);
        return request;
    }

    [Fact]
    public void A_get_keeps_the_body_status_and_headers()
    {
        var body = Payload(300_000);
        _server.Map("/bytes", (_, s, _) => Respond(s, 200, "OK", body, ("Content-Type", "application/x-thing"), ("X-Multi", "a")));

        using var r = Run(WebRequest.Get(_server.Url("/bytes")));

        Assert.Null(r.error);
        Assert.Equal(200, r.responseCode);
        Assert.Equal(body, r.downloadHandler!.data);
        // The odd casing shows that header lookup ignores case.
        Assert.Equal("application/x-thing", r.GetResponseHeader("content-TYPE"));
        Assert.Equal("300000", r.GetResponseHeader("Content-Length"));
        Assert.Null(r.GetResponseHeader("X-Absent"));
        Assert.Equal((ulong)body.Length, r.downloadedBytes);
        Assert.Equal(1f, r.downloadProgress);
        Assert.True(r.hasReceivedFirstByte);
        // Single also fails if the request reached the server more than once.
        Assert.Equal("GET", _server.received.Single().method);
    }

    [Fact]
    public void A_post_sends_its_body_and_headers_unchanged()
    {
        // The route returns what the server parsed, so the assertions compare what actually
        // crossed the socket. A missing header would throw in the route and close the connection
        // without a response.
        _server.Map("/echo", (req, s, _) => Respond(s, 200, "OK", req.body,
            ("X-Echo-Token", req.headers["X-Token"]), ("X-Echo-Type", req.headers["Content-Type"])));
        var body = Payload(200_000);
        // The boundary parameter has to arrive character for character, since a multipart body can
        // be split only with the exact boundary.
        const string type = "multipart/form-data; boundary=----pavrin7MA4YWxk";

        using var r = WebRequest.Post(_server.Url("/echo"), body, type);
        r.SetRequestHeader("X-Token", "abc 123");
        Run(r);

        Assert.Null(r.error);
        Assert.Equal(body, r.downloadHandler!.data);
        Assert.Equal("abc 123", r.GetResponseHeader("x-echo-token"));
        Assert.Equal(type, r.GetResponseHeader("X-Echo-Type"));
        Assert.Equal((ulong)body.Length, r.uploadedBytes);
        Assert.Equal(1f, r.uploadProgress);
        Assert.Equal("POST", _server.received.Single().method);
    }

    [Fact]
    public void A_content_type_header_set_on_the_request_wins_over_the_body_one()
    {
        _server.Map("/echo", (req, s, _) => Respond(s, 200, "OK", Encoding.UTF8.GetBytes(req.headers["Content-Type"])));
        using var r = WebRequest.Post(_server.Url("/echo"), [1, 2], "application/octet-stream");
        // Post has already been given a type for the body. The route echoes the header that
        // arrived, which shows which of the two was sent.
        r.SetRequestHeader("Content-Type", "application/json; charset=utf-8");
        Run(r);
        Assert.Equal("application/json; charset=utf-8", r.downloadHandler!.text);
    }

    /// <summary>
    /// The error text is the status line itself, with the reason phrase the server sent, and the
    /// body stays readable beside it.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(403, "Forbidden")]
    public void Error_statuses_fail_with_the_status_line_and_keep_the_body(int status, string reason)
    {
        _server.Map("/fail", (_, s, _) => Respond(s, status, reason, Encoding.UTF8.GetBytes("{\"why\":\"x\"}")));
        using var r = Run(WebRequest.Get(_server.Url("/fail")));

        Assert.Equal("HTTP/1.1 " + status + " " + reason, r.error);
        Assert.Equal(status, r.responseCode);
        Assert.Equal("{\"why\":\"x\"}", r.downloadHandler!.text);
    }

    [Fact]
    public void A_head_request_gets_the_headers_only()
    {
        // Written by hand because Respond would send a body too. The promised 5000 bytes never
        // come, which would be a premature end for a GET but is normal for HEAD.
        _server.Map("/big", (_, s, _) => s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n"u8.ToArray()).AsTask());
        using var r = Run(new WebRequest(_server.Url("/big"), "HEAD", new DownloadHandlerBuffer()));

        Assert.Null(r.error);
        Assert.Equal("5000", r.GetResponseHeader("Content-Length"));
        Assert.Empty(r.downloadHandler!.data!);
    }

    /// <summary>
    /// The last size is 64 MiB plus 12345 bytes, 67121209 in all, so that the body outgrows the
    /// first allocation even though its length is known.
    /// </summary>
    [Theory]
    [InlineData(300_000, true)] // known length: one array of that size from the start
    [InlineData(300_000, false)] // no length: the buffer grows as the bytes come
    [InlineData((64 << 20) + 12_345, true)] // known length past the first allocation: grown once, to it
    public void A_body_sent_in_pieces_arrives_whole_and_exactly_as_long(int size, bool withLength)
    {
        var body = Payload(size);
        _server.Map("/pieces", async (_, s, stop) =>
        {
            // Without the length header, the client learns where the body ends from the close of
            // the connection.
            var head = "HTTP/1.1 200 OK\r\n" + (withLength ? "Content-Length: " + size + "\r\n" : "") + "Connection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            // Odd piece sizes, so reads end anywhere against the buffer's edges.
            for (var at = 0; at < size; at += 77_777)
            {
                // The last piece is shorter: for 300000 bytes the loop starts at 0, 77777, 155554
                // and 233331, and the final write carries 66669.
                await s.WriteAsync(body.AsMemory(at, Math.Min(77_777, size - at)), stop);
                await s.FlushAsync(stop);
            }
        });
        using var r = Run(WebRequest.Get(_server.Url("/pieces")));

        Assert.Null(r.error);
        Assert.Equal(size, r.downloadHandler!.data!.Length);
        Assert.True(body.AsSpan().SequenceEqual(r.downloadHandler.data), "the bytes differ");
        Assert.Equal((ulong)size, r.downloadedBytes);
        Assert.Equal(1f, r.downloadProgress);
    }

    [Fact]
    public void A_body_cut_short_of_its_length_is_an_error()
    {
        _server.Map("/cut", async (_, s, _) =>
        {
            // Promises 5000 bytes, sends 1000 and returns, upon which Serve closes the connection.
            // The request must report the cut and still keep the 1000 bytes it got.
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n"u8.ToArray());
            await s.WriteAsync(Payload(1000));
        });
        using var r = Run(WebRequest.Get(_server.Url("/cut")));

        Assert.StartsWith("The response ended prematurely", r.error);
        Assert.Equal(1000, r.downloadHandler!.data!.Length);
    }

    [Fact]
    public void A_range_request_gets_the_tail()
    {
        var whole = Payload(10_000);
        _server.Map("/video", (req, s, _) =>
        {
            // Drops the "bytes=" prefix and the closing dash, so "bytes=6000-" gives 6000. This
            // parses open-ended ranges only.
            var from = int.Parse(req.headers["Range"]["bytes=".Length..^1]);
            return Respond(s, 206, "Partial Content", whole[from..], ("Content-Range", "bytes " + from + "-9999/10000"));
        });
        using var r = WebRequest.Get(_server.Url("/video"));
        r.SetRequestHeader("Range", "bytes=6000-");
        Run(r);

        Assert.Null(r.error);
        Assert.Equal(206, r.responseCode);
        // From offset 6000 of 10000 bytes, the tail is 4000 bytes long.
        Assert.Equal(whole[6000..], r.downloadHandler!.data);
        Assert.Equal("bytes 6000-9999/10000", r.GetResponseHeader("Content-Range"));
    }

    [Fact]
    public void The_texture_receiver_decodes_images_and_fails_on_anything_else()
    {
        var source = new Texture2D(2, 2);
        // One pixel off the diagonal gets its own colour, so a decoder that flipped the image or
        // swapped rows and columns would change the raw data compared below.
        source.SetPixel(1, 0, Color.FromBytes(10, 20, 30, 40));
        _server.Map("/pic.png", (_, s, _) => Respond(s, 200, "OK", source.EncodeToPNG()));
        _server.Map("/page.png", (_, s, _) => Respond(s, 200, "OK", "<html>"u8.ToArray()));
        var huge = Defects.Read("texture/16384x16384.png");
        _server.Map("/huge.png", (_, s, _) => Respond(s, 200, "OK", huge));

        using var good = Run(WebRequest.Get(_server.Url("/pic.png"), new DownloadHandlerTexture()));
        using var bad = Run(WebRequest.Get(_server.Url("/page.png"), new DownloadHandlerTexture()));
        using var tooLarge = Run(WebRequest.Get(_server.Url("/huge.png"), new DownloadHandlerTexture()));

        var texture = ((DownloadHandlerTexture)good.downloadHandler!).texture!;
        Assert.Null(good.error);
        // The texture takes its name from the last part of the URL, without the extension.
        Assert.Equal("pic", texture.name);
        Assert.Equal(source.GetRawTextureData(), texture.GetRawTextureData());
        // The count in the message is the body's length: "<html>" is 6 bytes.
        Assert.Equal("the response is not a PNG or JPEG image that decodes (6 bytes)", bad.error);
        Assert.Null(((DownloadHandlerTexture)bad.downloadHandler!).texture);
        // Refused from its header, before the decoder allocates 1 GiB for its pixels.
        Assert.Equal("the response is not an image that can be decoded: the image is 16384 × 16384 pixels, more than the limit of 8192 × 8192 (" + huge.Length + " bytes)", tooLarge.error);
    }

    [Fact]
    public void The_bundle_receiver_opens_the_body_as_a_bundle()
    {
        var writer = new BundleWriter();
        writer.Add("Assets/hello.txt", AssetKind.Text, "hello"u8.ToArray());
        _server.Map("/ui.ab", (_, s, _) => Respond(s, 200, "OK", writer.ToArray()));
        // Random bytes with a fixed seed, which do not begin with the bundle magic, so opening
        // fails at the first check.
        _server.Map("/junk.ab", (_, s, _) => Respond(s, 200, "OK", Payload(100)));

        using var good = Run(WebRequest.Get(_server.Url("/ui.ab"), new DownloadHandlerBundle()));
        using var bad = Run(WebRequest.Get(_server.Url("/junk.ab"), new DownloadHandlerBundle()));

        var bundle = ((DownloadHandlerBundle)good.downloadHandler!).bundle!;
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("Assets/hello.txt")!.text);
        // The bundle is named by its full URL in the error, unlike textures and audio clips, which
        // use the bare file name.
        Assert.Equal("bundle " + _server.Url("/junk.ab") + ": not a bundle file (bad magic)", bad.error);
    }

    [Fact]
    public void The_audio_receiver_decodes_mpeg_audio_whatever_the_extension_and_fails_on_other_bytes()
    {
        var mp3 = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440-44k-stereo.mp3"));
        // The start of a WAV file, 16 bytes long. It is served under an .mp3 name while the real
        // MP3 is served under .wav, so a receiver that trusted the extension would get both wrong.
        var wavHeader = "RIFF\0\0\0\0WAVEfmt "u8.ToArray();
        _server.Map("/click.wav", (_, s, _) => Respond(s, 200, "OK", mp3));
        _server.Map("/header.mp3", (_, s, _) => Respond(s, 200, "OK", wavHeader));

        using var good = Run(WebRequest.Get(_server.Url("/click.wav"), new DownloadHandlerAudioClip(AudioFormat.Mpeg)));
        using var bad = Run(WebRequest.Get(_server.Url("/header.mp3"), new DownloadHandlerAudioClip(AudioFormat.Mpeg)));

        var clip = ((DownloadHandlerAudioClip)good.downloadHandler!).audioClip!;
        Assert.Null(good.error);
        Assert.Equal(("click", AudioFormat.Mpeg), (clip.name, clip.format));
        Assert.Equal(mp3, clip.bytes);
        // Decoded once, on the request's thread: playing it takes the same clip.
        Assert.Same(AudioClip.FromData(clip), AudioClip.FromData(clip));
        Assert.Equal(2, AudioClip.FromData(clip).channels);

        // The message joins the receiver's own text and the decoder's, which names the clip
        // "header" after the URL. What follows the colon is left open by comparing only the start.
        Assert.StartsWith("the response is not MPEG audio that decodes (" + wavHeader.Length + " bytes): audio clip \"header\": ", bad.error);
        Assert.Null(((DownloadHandlerAudioClip)bad.downloadHandler!).audioClip);
    }

    [Fact]
    public void Manual_clock_frames_give_a_request_in_flight_wall_time_to_be_answered()
    {
        _server.Map("/late", async (_, s, stop) =>
        {
            // Long enough that a loop of empty frames would run out before the answer, unless
            // frames themselves let real time pass.
            await Task.Delay(200, stop);
            await Respond(s, 200, "OK", "late"u8.ToArray());
        });
        using var request = WebRequest.Get(_server.Url("/late"));
        var operation = request.SendWebRequest();

        // Frames that do nothing else: without the wait they would all pass in a few milliseconds.
        var frames = 0;
        while (!operation.isDone && frames < 100)
        {
            Frames(1);
            frames++;
        }
        Assert.True(operation.isDone, "no answer within 100 frames");
        Assert.Equal("late", request.downloadHandler!.text);
        // The answer takes about 200 ms, so 5 to 40 frames means that a frame waited roughly 40 ms
        // at the fewest frames and 5 ms at the most.
        Assert.InRange(frames, 5, 40);
    }

    [Fact]
    public async Task A_stalled_download_shows_its_progress_to_other_threads_and_ends_on_abort()
    {
        _server.Map("/stall", async (_, s, stop) =>
        {
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray(), stop);
            await s.WriteAsync(Payload(250), stop);
            await s.FlushAsync(stop);
            // Keeps the connection open without sending more, until the server is disposed.
            // Returning here would close it and turn the stall into a premature end.
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var r = WebRequest.Get(_server.Url("/stall"));
        r.SendWebRequest();

        // The properties are read on a pool thread, not the one that sent the request, to show
        // that progress is visible across threads. With 250 of 1000 bytes in, it must be 0.25.
        var seenElsewhere = await Task.Run(() =>
        {
            Until(() => r.downloadedBytes == 250, "250 bytes");
            return (r.downloadProgress, r.hasReceivedFirstByte);
        });
        Assert.Equal((0.25f, true), seenElsewhere);
        // The partial body can be read while the request is still running and has no error yet.
        Assert.Equal(250, ((DownloadHandlerBuffer)r.downloadHandler!).GetReceivedSoFar().Length);
        Assert.False(r.isDone);
        Assert.Null(r.error);

        r.Abort();
        // Abort is not expected to finish the request before it returns, so the end is awaited.
        // The 250 bytes received remain available after it.
        Until(() => r.isDone, "the abort");
        Assert.Equal("Request aborted", r.error);
        Assert.Equal(Payload(250), r.downloadHandler.data);
    }

    [Fact]
    public void A_server_that_never_answers_is_ended_by_abort_or_the_time_out()
    {
        // Writes nothing at all, not even a status line, so the client is left waiting for its
        // first byte.
        _server.Map("/silent", (_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        using var aborted = WebRequest.Get(_server.Url("/silent"));
        using var timed = WebRequest.Get(_server.Url("/silent"));
        timed.timeout = 1;
        aborted.SendWebRequest();
        timed.SendWebRequest();

        // Both requests must have reached the server before the abort, otherwise it might strike
        // while one is still connecting and test another case.
        Until(() => _server.received.Length == 2, "both requests to arrive");
        Assert.False(aborted.hasReceivedFirstByte);
        aborted.Abort();
        Until(() => aborted.isDone && timed.isDone, "both to end");

        Assert.Equal("Request aborted", aborted.error);
        Assert.Equal("Request timeout", timed.error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, timed.responseCode);
    }

    [Fact]
    public void Progress_is_zero_while_the_length_is_unknown_and_one_when_done()
    {
        // The test opens this gate once it has looked at the half-finished download, which makes
        // the pause independent of timing.
        var go = new TaskCompletionSource();
        _server.Map("/open-ended", async (_, s, stop) =>
        {
            await s.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), stop);
            await s.WriteAsync(Payload(100), stop);
            await s.FlushAsync(stop);
            // Waiting with the stop token lets the route end on Dispose even if the test fails
            // before opening the gate.
            await go.Task.WaitAsync(stop);
            await s.WriteAsync(Payload(100), stop);
        });
        using var r = WebRequest.Get(_server.Url("/open-ended"));
        r.SendWebRequest();

        Until(() => r.downloadedBytes == 100, "the first half");
        // Without a length there is no total to divide by, so progress stays at 0 with 100 bytes
        // in and jumps to 1 at the end.
        Assert.Equal(0f, r.downloadProgress);
        go.SetResult();
        Until(() => r.isDone, "the end");
        Assert.Null(r.error);
        Assert.Equal(1f, r.downloadProgress);
        Assert.Equal(200, r.downloadHandler!.data!.Length);
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        // Binding a free port and giving it up again yields a URL whose port no longer has this
        // server listening.
        var closed = new LoopbackServer();
        var url = closed.Url("/x");
        closed.Dispose();

        using var r = Run(WebRequest.Get(url));
        Assert.StartsWith("Cannot connect to destination host", r.error);
        Assert.Equal(0, r.responseCode);
    }

    [Fact]
    public void A_routine_waits_for_the_request()
    {
        _server.Map("/hello", (_, s, _) => Respond(s, 200, "OK", "hello"u8.ToArray()));
        var host = new SceneObject("h").AddComponent<Host>();
        string? seen = null;

        IEnumerator Fetch()
        {
            using var r = WebRequest.Get(_server.Url("/hello"));
            // Yielding the operation suspends the routine until the request ends. The text is read
            // before the using statement disposes the request.
            yield return r.SendWebRequest();
            seen = r.downloadHandler!.text;
        }

        var routine = host.StartRoutine(Fetch());
        // Frames advance the routine, and the short sleep gives the worker and server real time.
        // The bound keeps a routine that never ends from hanging the test, which then fails on the
        // null text.
        for (var i = 0; i < 5000 && !routine.isDone; i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.Equal("hello", seen);
    }

    /// <summary>
    /// An empty component, needed because routines are started on one.
    /// </summary>
    sealed class Host : Component;

    [Fact]
    public void A_request_is_sent_once_and_not_changed_afterwards()
    {
        _server.Map("/once", (_, s, _) => Respond(s, 200, "OK", []));
        using var r = WebRequest.Get(_server.Url("/once"));
        r.SendWebRequest();

        // Both calls must throw from the moment of sending, whether or not the answer has arrived
        // yet.
        Assert.Throws<InvalidOperationException>(() => r.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => r.SetRequestHeader("X-Late", "1"));
        Until(() => r.isDone, "the request");
        r.Dispose();
        // After disposal the exception type changes from InvalidOperationException to
        // ObjectDisposedException.
        Assert.Throws<ObjectDisposedException>(() => r.url = "http://127.0.0.1/");
    }

    /// <summary>
    /// A space is not allowed in a header name, a line break in a value would start a new header
    /// line, and Content-Length and Host are refused even with well-formed values.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Injected", "a\r\nHost: evil")]
    [InlineData("X-Injected", "a\nb")]
    [InlineData("Content-Length", "5")]
    [InlineData("Host", "example.invalid")]
    public void Header_names_and_values_that_would_change_the_request_are_refused(string name, string value)
    {
        using var r = WebRequest.Get(_server.Url("/"));
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader(name, value));
        // A refused header must not be stored either, so the lookup gives null.
        Assert.Null(r.GetRequestHeader(name));
    }
}
