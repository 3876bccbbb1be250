/*
 * Checks downloads written straight to a file, against a loopback server whose routes the
 * constructor sets up. One route honours ranges, one ignores them and one stalls in the middle of
 * the body. Download runs a request to its end, while the abort and dispose tests start theirs by
 * hand to catch it halfway. FilesLeft then shows whether a partial file stayed behind.
 */
using Engine;
using static Pavrin.Engine.Tests.Net.LoopbackServer;

namespace Pavrin.Engine.Tests.Net;

public sealed class DownloadHandlerFileTests : EngineFixture
{
    readonly LoopbackServer _server = new();
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-dl-file-").FullName;
    readonly byte[] _video = Payload(1_000_000);

    public DownloadHandlerFileTests()
    {
        _server.Map("/video.mp4", (req, s, _) =>
        {
            if (!req.headers.TryGetValue("Range", out var range)) return Respond(s, 200, "OK", _video);
            // Only open-ended ranges are understood: "bytes=400000-" loses its prefix and the
            // final dash, which leaves 400000.
            var from = int.Parse(range["bytes=".Length..^1]);
            return Respond(s, 206, "Partial Content", _video[from..]);
        });
        _server.Map("/ignores-range.mp4", (_, s, _) => Respond(s, 200, "OK", _video));
        _server.Map("/stall.mp4", async (_, s, stop) =>
        {
            // A million bytes are promised but only 1000 sent. The response then hangs until the
            // server stops, which holds the download in a known unfinished state.
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000000\r\n\r\n"u8.ToArray(), stop);
            await s.WriteAsync(_video.AsMemory(0, 1000), stop);
            await s.FlushAsync(stop);
            await Task.Delay(Timeout.Infinite, stop);
        });
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
        // The folder goes last, once the server and the fixture are shut down.
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    static byte[] Payload(int n)
    {
        var b = new byte[n];
        // The length is also the seed, so equal lengths give equal bytes.
        new Random(n).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Polls for up to 20 seconds, and the last check turns a timeout into a failed test instead of
    /// a hang.
    /// </summary>
    static void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(condition(), "timed out");
    }

    /// <summary>
    /// The Video folder does not exist at first; tests that need an old file make it themselves.
    /// </summary>
    string Target => _dir + "/Video/intro.mp4";

    string[] FilesLeft() => Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// Returns once the request is done, whether it succeeded or failed. The caller checks the
    /// result and disposes the request.
    /// </summary>
    WebRequest Download(string path, bool append = false, string? range = null)
    {
        var r = WebRequest.Get(_server.Url(path), new DownloadHandlerFile(Target, append));
        if (range != null) r.SetRequestHeader("Range", range);
        r.SendWebRequest();
        Until(() => r.isDone);
        return r;
    }

    [Fact]
    public void The_body_is_streamed_into_the_file_and_its_folder_made()
    {
        using var r = Download("/video.mp4");
        Assert.Null(r.error);
        Assert.Equal(_video, File.ReadAllBytes(Target));
        Assert.Equal(["intro.mp4"], FilesLeft());
    }

    [Fact]
    public void An_error_status_leaves_the_old_file_and_no_partial_one()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, [1, 2, 3]);
        using var r = Download("/missing.mp4");

        Assert.Equal("HTTP/1.1 404 Not Found", r.error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Target));
        Assert.Equal(["intro.mp4"], FilesLeft());
    }

    [Fact]
    public void An_aborted_download_leaves_no_partial_file()
    {
        using var r = WebRequest.Get(_server.Url("/stall.mp4"), new DownloadHandlerFile(Target));
        r.SendWebRequest();
        // Waiting for exactly the 1000 bytes the server sends makes sure the body has begun to
        // arrive before the abort.
        Until(() => r.downloadedBytes == 1000);
        r.Abort();
        Until(() => r.isDone);

        Assert.Equal("Request aborted", r.error);
        Assert.Empty(FilesLeft());
    }

    [Fact]
    public void Disposing_a_running_download_removes_its_partial_file()
    {
        var r = WebRequest.Get(_server.Url("/stall.mp4"), new DownloadHandlerFile(Target));
        r.SendWebRequest();
        Until(() => r.downloadedBytes == 1000);
        r.Dispose();
        // The request still has to reach its done state after Dispose, and only then is the folder
        // checked.
        Until(() => r.isDone);

        Assert.Empty(FilesLeft());
    }

    [Fact]
    public void Appending_resumes_with_the_tail_of_a_range()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, _video[..400_000]);
        // The file holds the first 400,000 bytes and the 206 answer brings the other 600,000,
        // which together make the full million.
        using var r = Download("/video.mp4", append: true, range: "bytes=400000-");

        Assert.Equal(206, r.responseCode);
        Assert.Equal(_video, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A_server_that_ignores_the_range_replaces_the_file_instead_of_doubling_it()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, _video[..400_000]);
        using var r = Download("/ignores-range.mp4", append: true, range: "bytes=400000-");

        Assert.Equal(200, r.responseCode);
        // Status 200 means the body is the whole file, so it must replace the old part; appending
        // it would give 1,400,000 bytes.
        Assert.Equal(_video, File.ReadAllBytes(Target));
        Assert.Equal(["intro.mp4"], FilesLeft());
    }
}
