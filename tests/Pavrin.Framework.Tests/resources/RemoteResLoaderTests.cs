/*
 * Loads URLs from a local server through the manager and checks the handle each one ends with. Two
 * clocks matter: frames advance the manual clock, which the slow-network cut-off measures by,
 * while bytes arrive in real time. Tests of the cut-off therefore send bytes, wait with WaitReal
 * until the loader has counted them, and only then step frames. Trickled serves a body of a given
 * total length and sends as much of it as the test asks for.
 */
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Remote loads from a loopback server: what each type delivers, failures, progress, and the
/// slow-network cut-off while the server sends exactly the bytes a test asks for. The manual clock stands for
/// the wall clock here, so the cut-off's windows are stepped frame by frame (NetworkWallClockTests runs them
/// on the real wall clock).</summary>
public sealed class RemoteResLoaderTests : ResourceFixture
{
    readonly ResourceServer _server = new();

    /// <summary>
    /// Lets the frames drive the wall clock too, so the time windows pass without real waiting.
    /// </summary>
    public RemoteResLoaderTests() : base(stepsWallClock: true) { }

    public override void Dispose()
    {
        // The fixture goes first, so that the server is still there while the loads shut down.
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>Waits in real time (no frame runs) until <paramref name="done"/> holds.</summary>
    static void WaitReal(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Since no frame runs here, the manual clock stands still and a slow machine cannot use up
        // part of a cut-off window.
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in 10 s");
            Thread.Sleep(1);
        }
    }

    static (int current, int total) Progress(ResLoader loader)
    {
        loader.GetProgress(out var current, out var total);
        return (current, total);
    }

    static byte[] TinyBundle()
    {
        var writer = new BundleWriter();
        writer.Add("Assets/remote.txt", AssetKind.Text, "far"u8.ToArray());
        var path = Path.GetTempFileName();
        // The bundle is written to a path and then read back, so it passes through a temporary
        // file, which is deleted even if writing fails.
        try
        {
            writer.Write(path);
            return File.ReadAllBytes(path);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("notes.txt")]
    [InlineData("table.bytes")]
    [InlineData("Open.prefab")]
    [InlineData("ui.mat")]
    [InlineData("intro.mp4")]
    [InlineData("cat.png")]
    [InlineData("voice.wav")]
    [InlineData("far.ab")]
    public void EachTypeDeliversItsResult(string file)
    {
        // voice.wav is given MP3 bytes on purpose, to show that the extension does not choose the
        // decoder.
        var body = file switch
        {
            "cat.png" => new Texture2D(3, 2).EncodeToPNG(),
            "far.ab" => TinyBundle(),
            "voice.wav" => Mp3,
            _ => Encoding.UTF8.GetBytes("body of " + file),
        };
        var url = _server.Serve(file, body);

        manager.Load(url, ResStorageType.Remote, Note("get"));
        RunUntil(() => calls.Count == 1);

        Assert.Equal(["get: " + url + " ok"], calls);
        var handle = PavResource.Find(url)!;
        switch (handle.resType)
        {
            case ResType.Text: Assert.Equal("body of notes.txt", handle.GetText()); break;
            case ResType.Texture: Assert.Equal((3, 2), (handle.GetAsset<Texture2D>()!.width, handle.GetAsset<Texture2D>()!.height)); break;
            case ResType.Audio:
                // Decoded as MPEG audio whatever the extension says.
                Assert.Equal(AudioFormat.Mpeg, handle.GetAsset<AudioClipData>()!.format);
                Assert.Equal(body, handle.GetAsset<AudioClipData>()!.bytes);
                break;
            case ResType.Bundle: Assert.Equal(["Assets/remote.txt"], handle.GetAsset<Bundle>()!.GetAllAssetNames()); break;
            default:
                // Types without an object of their own hand over the raw bytes and leave the asset
                // null.
                Assert.Equal(body, handle.GetBytes());
                Assert.Null(handle.GetAsset());
                break;
        }
    }

    static byte[] Mp3 => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "media", "Fixtures", "tone440-44k-stereo.mp3"));

    [Theory]
    [InlineData("cat.png", "the response is not a PNG or JPEG image that decodes")]
    [InlineData("far.ab", "")]
    [InlineData("voice.mp3", "the response is not MPEG audio that decodes")]
    [InlineData("voice.wav", "the response is not MPEG audio that decodes")]
    public void ABodyThatDoesNotDecodeFailsTheHandle(string file, string error)
    {
        var url = _server.Serve(file, Encoding.UTF8.GetBytes("body of " + file));
        manager.Load(url, ResStorageType.Remote, Note("get"));
        RunUntil(() => calls.Count == 1);

        var handle = PavResource.Find(url)!;
        Assert.StartsWith(error, handle.error);
        // The row for far.ab leaves the wording of its error open, so this check makes sure that
        // there is one.
        Assert.NotEqual("", handle.error);
        Assert.Null(handle.GetAsset());
        Assert.Contains(Warnings, w => w.StartsWith("<color=red>load " + url + " failed for ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedRequestFailsTheHandleWithTheRequestsErrorAndAWarning()
    {
        var url = _server.url + "missing.txt";
        manager.Load(url, ResStorageType.Remote, Note("get"));
        RunUntil(() => calls.Count == 1);

        Assert.Equal(["get: " + url + " HTTP/1.1 404 Not Found"], calls);
        Assert.Contains("<color=red>load " + url + " failed for HTTP/1.1 404 Not Found</color>", Warnings);
        Assert.Empty(ResLoader.listResLoader);
    }

    [Fact]
    public void AFileUrlIntoThePackageIsLoadedLikeAnyOther()
    {
        Touch(packageFolder + "/Res/notes.txt", "from the package");
        // A file URL is requested as Remote as well, so it takes the path of a download and not
        // that of the local bundles.
        var url = FileUtil.GetAppFileUrl("Res/notes.txt");
        manager.Load(url, ResStorageType.Remote, Note("file"));
        RunUntil(() => calls.Count == 1);
        Assert.Equal("from the package", PavResource.Find(url)!.GetText());
    }

    [Fact]
    public void ProgressIsZeroBeforeAnyByteThenBytesAndTheirTotalThenPercentOnceDone()
    {
        var trickle = _server.Trickled("big.bytes", 100_000);
        var loader = manager.Load(_server.url + "big.bytes", ResStorageType.Remote, Note("big"))!;
        // The total is 0 as well, because the length is not known before the response begins.
        Assert.Equal((0, 0), Progress(loader));

        trickle.Send(25_000);
        // The count rises although no frame runs, so progress can be read between frames.
        WaitReal(() => Progress(loader).current == 25_000);
        Assert.Equal((25_000, 100_000), Progress(loader));

        trickle.Send(75_000);
        RunUntil(() => calls.Count == 1);
        Assert.EndsWith(" ok", calls[0]);
        // Once done, the pair changes its unit from bytes to percent: 100 of 100 and not 100,000
        // of 100,000.
        Assert.Equal((100, 100), Progress(loader));
    }

    [Fact]
    public void ADownloadThatMovesTooLittleInItsFirstWindowFailsWithSlowNetwork()
    {
        var trickle = _server.Trickled("slow.bytes", 1_000_000);
        var loader = manager.Load(_server.url + "slow.bytes", ResStorageType.Remote, Note("slow"))!;
        // 4 × 40960 is 163,840, so this sends 163,839 bytes, one fewer than that amount.
        trickle.Send(4 * 40960 - 1);
        WaitReal(() => Progress(loader).current == 4 * 40960 - 1);

        // The first window ends between frame 110 and frame 130: nothing is reported before it,
        // and the failure comes with it.
        Frames(110);
        Assert.Empty(calls);
        Frames(20);
        // The error text is Chinese for "slow network" and is compared literally, so changing it
        // in the loader breaks these tests.
        Assert.Equal(["slow: " + _server.url + "slow.bytes 网络缓慢"], calls);
        Assert.Empty(ResLoader.listResLoader);
        // The cut-off's frame counter must end with the load, or it would go on testing a finished
        // download.
        Assert.DoesNotContain(scheduler._listLateFrameCounter, c => !c.IsUnuse());
    }

    [Fact]
    public void ADownloadThatKeepsUpIsTestedAgainstTheBytesSinceThePreviousTest()
    {
        var trickle = _server.Trickled("steady.bytes", 1_000_000);
        var loader = manager.Load(_server.url + "steady.bytes", ResStorageType.Remote, Note("steady"))!;
        // 200,000 bytes are more than 163,840, so the first test, which falls within the next 125
        // frames, lets the download go on.
        trickle.Send(200_000);
        WaitReal(() => Progress(loader).current == 200_000);
        Frames(125);
        Assert.Empty(calls);

        // 50,000 more bytes: plenty in total, too few since the previous test.
        trickle.Send(50_000);
        WaitReal(() => Progress(loader).current == 250_000);
        // Brings the total to 225 frames, still before the second test; the 30 after it pass that
        // test, which sees 50,000 new bytes and fails the load although 250,000 have arrived in
        // all.
        Frames(100);
        Assert.Empty(calls);
        Frames(30);
        Assert.Equal(["steady: " + _server.url + "steady.bytes 网络缓慢"], calls);
    }

    [Fact]
    public void ASmallFileThatTakesOverFourSecondsBeforeAnyByteFails()
    {
        var url = _server.Silent("tiny.txt");
        manager.Load(url, ResStorageType.Remote, Note("tiny"));
        // Makes sure that the request has arrived and is being left unanswered before the frames
        // use up the window.
        WaitReal(() => _server.Hits("tiny.txt") == 1);
        Frames(130);
        Assert.Equal(["tiny: " + url + " 网络缓慢"], calls);
    }
}
