/*
 * Drives DownloadVideo from Lua and checks the stored video, the version list, the list item's
 * controls, the dialogs and the callbacks. A download passes through a request phase, held in
 * _routine, and a save on a worker, held in _task; a delete uses _task2. Results are taken on
 * later frames, so tests step with RunUntil and use Idle to see that nothing is left running.
 * Gated servers hold a download part-way while its state is inspected.
 */
using Engine;
using Framework;
using Pavrin.Framework.Tests.Http;

namespace Pavrin.Framework.Tests.Video;

/// <summary>The whole-file video download as scripts drive it: a real loopback server, real files under the
/// data folder, the one-button dialog from the demo app's template and callbacks in a real Lua state.</summary>
public sealed class DownloadVideoTests : VideoDownloadFixture
{
    readonly DownloadVideo _downloader;

    public DownloadVideoTests()
    {
        _downloader = new SceneObject("Downloader").AddComponent<DownloadVideo>();
        // The scripts in Start and Delete use this global, so it has to be set before either is
        // called.
        lua["downloader"] = _downloader;
        Frames(1);
    }

    /// <summary>
    /// The arguments become part of Lua source, so escape sequences in them are resolved by Lua
    /// before the component sees them.
    /// </summary>
    void Start(string url, string name, string version) =>
        lua.DoStringOrThrow("downloader:StartDownload(grid, '" + url + "', '" + name + "', '" + version + "', owner.Done, owner)");

    void Delete(string name) => lua.DoStringOrThrow("downloader:DeleteVideo(grid, '" + name + "', owner.Done, owner)");

    /// <summary>
    /// Between receiving and saving only _routine goes back to null, so looking at one field alone
    /// would report idle too early.
    /// </summary>
    bool Idle() => _downloader._routine == null && _downloader._task == null && _downloader._task2 == null;

    [Fact]
    public void A_download_shows_its_progress_then_stores_the_video_and_its_version_and_calls_back()
    {
        var video = Video(4000);
        var server = Server(async (s, _, client) =>
        {
            // 1000 of the announced 4000 bytes are sent, so the slider must stop at 0.25 until the
            // gate opens.
            await RawHttpServer.WriteAsync(client, Head(200, video.Length, null), video[..1000]);
            await s.Gate(1);
            await RawHttpServer.WriteAsync(client, video[1000..]);
        });
        WriteList("intro:3");
        Start(server.url + "lesson1.mp4", "第一课", "7");
        Assert.False(Shown("DownBtn"));
        Assert.True(Shown("Slider"));

        RunUntil(() => slider.value > 0);
        Assert.Equal(0.25f, slider.value, 3);
        // While bytes are still arriving the request routine exists and the save task has not
        // started.
        Assert.Equal(true, lua.DoStringOrThrow("return downloader._routine ~= nil and downloader._task == nil")[0]);
        Assert.Equal("GET", server.Next().method);

        server.Open(1);
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(["owner 0"], Calls());
        Assert.Equal(video, File.ReadAllBytes(VideoFile("第一课")));
        Assert.Equal(["intro:3", "第一课:7"], ListLines());
        Assert.False(Shown("Slider"));
        Assert.True(Idle());
        Assert.Empty(Dialogs());
        Assert.Contains("Video下载流程跑到最后", Lines(LogType.Info));
        // The save ran on a worker; its lines are written on the main thread in their order.
        var info = Lines(LogType.Info).ToList();
        // The save's log lines must keep their order even though the work they report ran on
        // another thread.
        Assert.True(info.IndexOf("开始异步保存") < info.IndexOf("Video保存本地完成"));
    }

    /// <summary>
    /// With nil for the list item there are no controls to update, and the save and the callback
    /// must work all the same.
    /// </summary>
    [Fact]
    public void A_download_without_a_list_item_stores_the_video_as_well()
    {
        var server = Server(RawHttpServer.Reply(200, Video(10), null));
        lua.DoStringOrThrow("downloader:StartDownload(nil, '" + server.url + "v', 'v', '1', owner.Done, owner)");
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(Video(10), File.ReadAllBytes(VideoFile("v")));
    }

    [Fact]
    public void The_version_list_keeps_its_order_a_new_version_stays_on_its_line_and_a_delete_drops_the_line()
    {
        var server = Server(RawHttpServer.Reply(200, Video(64), null));
        // Pieces after a second ":" are dropped when the list is written again.
        WriteList("a:1:old", "b:1", "c:1");
        Start(server.url + "b", "b", "2");
        RunUntil(Idle);
        Start(server.url + "d", "d", "1");
        RunUntil(Idle);
        // b takes its new version on its own line, the new d goes to the end, and "a:1:old" has
        // been cut to its first two pieces.
        Assert.Equal(["a:1", "b:2", "c:1", "d:1"], ListLines());

        Delete("b");
        // The delete runs as a task: right after the call the button is already hidden, but the
        // callback count is still the two from the downloads.
        Assert.NotNull(_downloader._task2);
        Assert.False(Shown("DeleteBtn"));
        Assert.Equal(2, Calls().Count); // the delete's callback comes with a later frame
        RunUntil(Idle);
        Assert.Equal(3, Calls().Count);
        Assert.False(File.Exists(VideoFile("b")));
        Assert.True(File.Exists(VideoFile("d")));
        Assert.Equal(["a:1", "c:1", "d:1"], ListLines());
        Assert.Contains("Video删除完成", Lines(LogType.Info));
    }

    [Fact]
    public void Deleting_a_video_that_is_not_stored_is_only_logged()
    {
        // The list names the video but no file exists. The file decides: the delete is refused and
        // the list line stays.
        WriteList("a:1");
        Delete("a");
        Frames(3);
        Assert.Null(_downloader._task2);
        Assert.Contains(Errors, e => e == "不能删除不存在的视频： " + VideoFile("a"));
        Assert.True(Shown("DeleteBtn"));
        Assert.Empty(Calls());
        Assert.Empty(Dialogs());
        Assert.Equal(["a:1"], ListLines());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_server_error_shows_the_download_dialog_gives_the_button_back_and_calls_nobody(int status)
    {
        var server = Server(RawHttpServer.Reply(status, "no such video"u8.ToArray(), "text/plain"));
        Start(server.url + "gone.mp4", "gone", "1");
        RunUntil(() => Dialogs().Count > 0);

        // The tuple is title, message and button text; exactly one dialog may appear.
        Assert.Equal([("下载视频失败", "下载视频文件失败，请检查手机网络连接是否正常", "确认")], Dialogs());
        Assert.Contains("下载Video失败：" + server.url + "gone.mp4", Errors);
        Assert.True(Shown("DownBtn"));
        Assert.False(Shown("Slider"));
        Assert.False(File.Exists(VideoFile("gone")));
        // A failed download must not reach the version list, so the list file is not even created.
        Assert.False(File.Exists(ListFile));
        Assert.Empty(Calls());
        Assert.True(Idle());
    }

    [Fact]
    public void A_second_start_while_downloading_is_ignored_and_a_stop_drops_the_download()
    {
        var server = Server(async (s, _, client) =>
        {
            // 10 of the 100 announced bytes arrive and the gate is not opened, so the download
            // stays unfinished until the test stops it.
            await RawHttpServer.WriteAsync(client, Head(200, 100, null), Video(10));
            await s.Gate(1);
        });
        Start(server.url + "first", "first", "1");
        server.Next();
        Start(server.url + "second", "second", "1");
        Frames(3);
        // The first request was already taken with Next, so zero pending means the second start
        // sent no request.
        Assert.Equal(0, server.pending);

        lua.DoStringOrThrow("downloader:StopDownload()");
        Assert.True(Shown("DownBtn"));
        Assert.False(Shown("Slider"));
        Assert.True(Idle());
        Frames(5);
        Assert.False(File.Exists(VideoFile("first")));
        Assert.Empty(Calls());
        Assert.Empty(Dialogs());

        // Stopped, it takes the next download.
        var other = Server(RawHttpServer.Reply(200, Video(5), null));
        Start(other.url + "third", "third", "1");
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(Video(5), File.ReadAllBytes(VideoFile("third")));
    }

    [Fact]
    public void A_stop_while_the_video_is_saved_changes_nothing()
    {
        var server = Server(RawHttpServer.Reply(200, Video(300_000), null));
        Start(server.url + "big", "big", "4");
        // _routine becomes null once the body is received, which marks the start of the save phase
        // this test needs.
        RunUntil(() => _downloader._routine == null);
        // Received: the save task is under way until a later frame's tick takes its result.
        Assert.NotNull(_downloader._task);
        // A stop acts on the request phase only: the file is still written, the list updated and
        // the callback made.
        _downloader.StopDownload();
        RunUntil(() => Calls().Count > 0);
        Assert.Equal(Video(300_000), File.ReadAllBytes(VideoFile("big")));
        Assert.Equal(["big:4"], ListLines());
    }

    /// <summary>
    /// The save fails on the worker, and its error has to reach the main thread as a log line and a
    /// dialog, with the download button given back.
    /// </summary>
    [Fact]
    public void A_video_that_cannot_be_written_shows_the_save_dialog()
    {
        // A file where the video folder should be: the folder cannot be made.
        File.WriteAllText(VideoFolderPath, "not a folder");
        var server = Server(RawHttpServer.Reply(200, Video(10), null));
        Start(server.url + "v", "v", "1");
        RunUntil(() => Dialogs().Count > 0);
        Assert.Equal([("保存视频失败", "保存视频文件失败，请检查手机空间是否充足", "确认")], Dialogs());
        Assert.Contains(Errors, e => e.StartsWith("多线程保存视频ERROR: "));
        Assert.True(Shown("DownBtn"));
        Assert.Empty(Calls());
        Assert.True(Idle());
    }

    /// <summary>
    /// The list is unreadable if a line has no colon or a name occurs twice. The video is written
    /// before the list, so it is kept, while the list file stays exactly as it was.
    /// </summary>
    [Theory]
    [InlineData("a:1", "no colon here")]
    [InlineData("a:1", "a:2")]
    public void A_broken_version_list_shows_the_list_dialog_keeps_the_video_and_calls_nobody(string first, string second)
    {
        WriteList(first, second);
        var server = Server(RawHttpServer.Reply(200, Video(10), null));
        Start(server.url + "v", "v", "1");
        RunUntil(() => Dialogs().Count > 0);
        Assert.Equal([("保存失败", "保存视频版本文件失败，请检查手机空间是否充足", "确认")], Dialogs());
        Assert.Contains(Errors, e => e.StartsWith("Video Version文件更新Err："));
        Assert.Equal(Video(10), File.ReadAllBytes(VideoFile("v")));
        Assert.Equal([first, second], ListLines());
        Assert.Empty(Calls());
        // The flow still runs through to its closing log line after the list error.
        Assert.Equal("Video下载流程跑到最后", Lines(LogType.Info).Last());
    }

    /// <summary>
    /// Backslashes are halved twice, by C# and then by Lua: "sub\\\\name" reaches the component as
    /// sub\name, and "line\\nbreak" contains a real line break. The last two rows pair a valid name
    /// with a version that would corrupt its list line.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "../outside", "1" },
        { "sub/name", "1" },
        { "sub\\\\name", "1" },
        { "a..b", "1" },
        { "line\\nbreak", "1" },
        { "name:with:colons", "1" },
        { "", "1" },
        { "ok", "1:2" },
        { "ok", "1\\n" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_name_or_version_that_could_write_outside_the_folder_or_break_the_list_is_refused(string name, string version)
    {
        var server = Server(RawHttpServer.Reply(200, Video(10), null));
        Start(server.url + "v", name, version);
        // Delete gets the same name, so it is also shown not to start a task or a dialog for it.
        Delete(name);
        Frames(5);
        Assert.Equal(0, server.pending);
        Assert.True(Idle());
        Assert.Contains(Errors, e => e.StartsWith("DownloadVideo.StartDownload refused: "));
        Assert.False(Directory.Exists(VideoFolderPath));
        // "../outside" would have resolved to this path, just above the video folder.
        Assert.False(File.Exists(dataFolder + "/outside.mp4"));
        Assert.Empty(Calls());
        Assert.Empty(Dialogs());
        Assert.True(Shown("DownBtn"));
    }
}
