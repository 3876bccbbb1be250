/*
 * Drives DownloadVideo1 from Lua against local servers and checks what is left on disk, in the
 * version list, in the log and in the callbacks. A temporary file is one version byte followed by
 * the bytes received, so a resumed request starts at the file's length minus one. A typical test
 * prepares leftovers or a list, calls Start, steps frames until a callback or the end of the
 * download, and then compares files. Servers that must pause wait on a gate that the test opens.
 */
using Engine;
using Framework;
using Pavrin.Framework.Tests.Http;

namespace Pavrin.Framework.Tests.Video;

/// <summary>The resumable video download as scripts drive it: real loopback servers that honour ranges, cut
/// connections or hold their answers, real temporary and video files, callbacks in a real Lua state.</summary>
public sealed class DownloadVideo1Tests : VideoDownloadFixture
{
    readonly DownloadVideo1 _downloader;

    /// <summary>
    /// Scripts reach the component through its static instance, so it is added and stepped for one
    /// frame before a test calls Start.
    /// </summary>
    public DownloadVideo1Tests()
    {
        _downloader = new SceneObject("Downloader").AddComponent<DownloadVideo1>();
        Frames(1);
    }

    /// <summary>
    /// The arguments are pasted into single-quoted Lua strings, so a quote or backslash in them
    /// would be read as Lua syntax.
    /// </summary>
    void Start(string url, string name, string version) => lua.DoStringOrThrow(
        "Framework.DownloadVideo1.instance:StartDownload('" + url + "', '" + name + "', '" + version + "', owner.Done, owner)");

    /// <summary>Steps frames until the download has ended and the tick has let go of its request.</summary>
    void RunUntilEnded() => RunUntil(() => !_downloader.isDownloading);

    /// <summary>A temporary file as an earlier download left it: the version byte, then the stored bytes.</summary>
    void LeaveTemp(string name, byte version, byte[] stored)
    {
        Directory.CreateDirectory(VideoFolderPath);
        File.WriteAllBytes(TempFile(name), [version, .. stored]);
    }

    [Fact]
    public void A_new_download_asks_from_byte_zero_and_leaves_the_video_bytes_alone_with_the_version_listed()
    {
        var video = Video(200_000);
        var server = Server(Ranged(video));
        // An entry that is already listed must survive and stay ahead of the new one.
        WriteList("intro:3");
        Start(server.url + "lesson.mp4", "lesson", "9");
        // Even a fresh download sends a range, starting at zero.
        Assert.Equal("bytes=0-", server.Next().headers["Range"]);
        RunUntil(() => Calls().Count > 0);

        Assert.Equal(["owner 0"], Calls());
        Assert.Equal(video, File.ReadAllBytes(VideoFile("lesson")));
        Assert.False(File.Exists(TempFile("lesson")));
        Assert.Equal(["intro:3", "lesson:9"], ListLines());
        Assert.Contains("下载Video成功：" + server.url + "lesson.mp4", Lines(LogType.Info));
        Assert.Equal("Video下载流程跑到最后", Lines(LogType.Info).Last());
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void A_cut_connection_keeps_the_temporary_file_and_the_next_download_asks_for_the_rest_only()
    {
        var video = Video(300_000);
        const int cut = 120_000;
        var server = Server(async (s, request, client) =>
        {
            // The first request starts at zero and is cut; the resumed one has a later start and
            // falls through to a full ranged answer.
            if (RangeStart(request) == 0)
            {
                // The whole length announced, then the connection closes part-way through the body.
                await RawHttpServer.WriteAsync(client, Head(200, video.Length, null), video[..cut]);
                return;
            }
            await Ranged(video)(s, request, client);
        });
        WriteList("other:1");
        Start(server.url + "v.mp4", "v", "5");
        RunUntilEnded();
        Assert.Contains("下载Video失败：" + server.url + "v.mp4", Errors);
        Assert.Empty(Calls());
        Assert.False(File.Exists(VideoFile("v")));
        // The version byte 5 comes first, then exactly the 120,000 bytes that arrived before the
        // cut.
        Assert.Equal([5, .. video[..cut]], File.ReadAllBytes(TempFile("v")));
        Assert.Equal(["other:1"], ListLines());

        Start(server.url + "v.mp4", "v", "5");
        // Requests queue up in the server, so the first Next gives the cut download's request and
        // the second gives the resumed one.
        Assert.Equal("bytes=0-", server.Next().headers["Range"]);
        Assert.Equal("bytes=" + cut + "-", server.Next().headers["Range"]);
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(video, File.ReadAllBytes(VideoFile("v")));
        Assert.False(File.Exists(TempFile("v")));
        Assert.Equal(["other:1", "v:5"], ListLines());
        Assert.Empty(Dialogs());
    }

    public static TheoryData<byte, string, string> Leftovers() => new()
    {
        // Another version: deleted and downloaded from the start.
        { 4, "5", "bytes=0-" },
        // The same version written with a leading zero: resumed after the 1000 stored bytes.
        { 5, "05", "bytes=1000-" },
    };

    /// <summary>
    /// The stored byte is compared with the version as a number, so "05" matches 5. The log line
    /// about an expired file must appear for the other version and be absent for the resumed one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_leftover_temporary_file_is_resumed_only_for_its_own_version(byte leftVersion, string version, string range)
    {
        var video = Video(50_000);
        LeaveTemp("v", leftVersion, video[..1000]);
        var server = Server(Ranged(video));
        Start(server.url + "v.mp4", "v", version);
        Assert.Equal(range, server.Next().headers["Range"]);
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(video, File.ReadAllBytes(VideoFile("v")));
        Assert.Equal(leftVersion != 5, Lines(LogType.Info).Contains("临时MP4文件version过期，删了：" + server.url + "v.mp4"));
    }

    [Fact]
    public void A_server_that_ignores_the_range_still_gives_a_whole_video()
    {
        var video = Video(30_000);
        // The leftover comes from another seed, so any of its 700 bytes that stayed in the result
        // would break the comparison with the video.
        LeaveTemp("v", 1, Video(700, seed: 9));
        var server = Server(RawHttpServer.Reply(200, video, null));
        Start(server.url + "v.mp4", "v", "1");
        Assert.Equal("bytes=700-", server.Next().headers["Range"]);
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(video, File.ReadAllBytes(VideoFile("v")));
    }

    [Fact]
    public void A_range_answer_that_starts_elsewhere_is_not_appended()
    {
        var video = Video(30_000);
        LeaveTemp("v", 1, video[..700]);
        // The request asks for byte 700 onwards but the answer starts at 500. Appending it would
        // store bytes 500 to 699 twice, so the download ends with neither a video nor a temporary
        // file.
        var server = Server((_, _, client) => RawHttpServer.WriteAsync(client,
            Head(206, video.Length - 500, "Content-Range: bytes 500-" + (video.Length - 1) + "/" + video.Length), video[500..]));
        Start(server.url + "v.mp4", "v", "1");
        RunUntilEnded();
        Assert.False(File.Exists(VideoFile("v")));
        Assert.False(File.Exists(TempFile("v")));
        Assert.Empty(Calls());
    }

    /// <summary>
    /// An error status deletes the temporary file, unlike a cut connection, which keeps it for
    /// resuming.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(416)]
    [InlineData(503)]
    public void A_server_error_is_logged_without_a_dialog_and_deletes_the_temporary_file(int status)
    {
        LeaveTemp("v", 2, Video(100));
        var server = Server(RawHttpServer.Reply(status, "failed"u8.ToArray(), "text/plain"));
        Start(server.url + "v.mp4", "v", "2");
        RunUntilEnded();
        // Extra frames give a late dialog or callback the chance to show up before the checks that
        // there is none.
        Frames(3);
        Assert.Contains("下载Video失败：" + server.url + "v.mp4", Errors);
        Assert.False(File.Exists(TempFile("v")));
        Assert.False(File.Exists(VideoFile("v")));
        Assert.False(File.Exists(ListFile));
        Assert.Empty(Calls());
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void A_stop_during_the_download_closes_the_temporary_file_with_what_arrived_and_nothing_is_written_after()
    {
        var video = Video(100_000);
        var server = Server(async (s, request, client) =>
        {
            await RawHttpServer.WriteAsync(client, Head(200, video.Length, null), video[..40_000]);
            await s.Gate(1);
            await RawHttpServer.WriteAsync(client, video[40_000..]);
        });
        Start(server.url + "v.mp4", "v", "3");
        // 40,001 is the version byte plus the 40,000 bytes sent so far, so the stop comes when the
        // whole first part is on disk.
        RunUntil(() => new FileInfo(TempFile("v")).Length == 40_001);

        lua.DoStringOrThrow("Framework.DownloadVideo1.instance:StopDownload()");
        // Closed: another writer may open it at once.
        using (File.Open(TempFile("v"), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        // Releases the rest of the body after the stop. The sleep gives the network real time and
        // the frames give the component its ticks, so a late write would show in the file.
        server.Open(1);
        Thread.Sleep(300);
        Frames(5);
        Assert.Equal([3, .. video[..40_000]], File.ReadAllBytes(TempFile("v")));
        Assert.False(File.Exists(VideoFile("v")));
        Assert.Empty(Calls());
        // A stop the script asked for must not be logged as a failed download.
        Assert.DoesNotContain(Errors, e => e.StartsWith("下载Video失败"));

        // The stop lets the next download in, which resumes the kept file.
        var rest = Server(Ranged(video));
        Start(rest.url + "v.mp4", "v", "3");
        // The offset leaves out the version byte: 40,001 stored bytes resume at 40,000.
        Assert.Equal("bytes=40000-", rest.Next().headers["Range"]);
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(video, File.ReadAllBytes(VideoFile("v")));
    }

    [Fact]
    public void A_start_while_a_request_exists_is_ignored()
    {
        var video = Video(1000);
        var server = Server(async (s, _, client) =>
        {
            await RawHttpServer.WriteAsync(client, Head(200, video.Length, null), video[..10]);
            await s.Gate(1);
            await RawHttpServer.WriteAsync(client, video[10..]);
        });
        Start(server.url + "first", "first", "1");
        // Takes the first request off the queue, so that a pending count of zero later means the
        // second start sent nothing.
        server.Next();
        Start(server.url + "second", "second", "1");
        Frames(3);
        Assert.Equal(0, server.pending);
        Assert.False(File.Exists(TempFile("second")));
        server.Open(1);
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(["first:1"], ListLines());
    }

    /// <summary>
    /// The version has to fit in the file's single leading byte, so 256, -1, fractions, text, an
    /// empty string and a leading space are refused. Names are refused for path separators, ".."
    /// and the ":" that separates name from version in the list.
    /// </summary>
    [Theory]
    [InlineData("v", "256")]
    [InlineData("v", "-1")]
    [InlineData("v", "1.5")]
    [InlineData("v", "abc")]
    [InlineData("v", "")]
    [InlineData("v", " 7")]
    [InlineData("../v", "1")]
    [InlineData("a/b", "1")]
    [InlineData("a..b", "1")]
    [InlineData("a:b", "1")]
    public void A_bad_version_or_name_is_refused_before_anything_is_requested_or_written(string name, string version)
    {
        var server = Server(Ranged(Video(10)));
        Start(server.url + "v.mp4", name, version);
        Frames(5);
        Assert.Equal(0, server.pending);
        Assert.Contains(Errors, e => e.StartsWith("DownloadVideo1.StartDownload refused: "));
        // The refusal comes before the disk is touched, so not even the video folder is made. The
        // next check looks where "../v" would have led, one level up.
        Assert.False(Directory.Exists(VideoFolderPath));
        Assert.False(File.Exists(dataFolder + "/v.mp4_Temp"));
        Assert.Empty(Calls());
    }
}
