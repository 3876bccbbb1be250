/*
 * Checks how WebRequest reads local files, through file URLs and bare absolute paths, and how it
 * refuses URLs it cannot serve. The constructor writes the same bytes to two files in a fresh
 * temporary directory, and Dispose removes it. Tests that expect a transfer go through Run, which
 * sends and then polls isDone, while tests of refused requests call SendWebRequest directly and
 * look at the result without waiting.
 */
using Engine;

namespace Pavrin.Engine.Tests.Net;

public sealed class FileUrlTests : EngineFixture
{
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-file-url-").FullName;
    readonly byte[] _content = Payload(700_000);

    public FileUrlTests()
    {
        Directory.CreateDirectory(_dir + "/Res dir");
        // The space and the # matter: a # normally starts a URL fragment, so this name shows
        // whether the raw and the percent-encoded forms both reach the file.
        File.WriteAllBytes(_dir + "/Res dir/data#1.bytes", _content);
        File.WriteAllBytes(_dir + "/plain.bytes", _content);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The length is also the seed, so the same n gives the same bytes on every run.
    /// </summary>
    static byte[] Payload(int n)
    {
        var b = new byte[n];
        new Random(n).NextBytes(b);
        return b;
    }

    static WebRequest Run(WebRequest request)
    {
        request.SendWebRequest();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.isDone && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(request.isDone, "the request did not end");
        return request;
    }

    [Theory]
    [InlineData("file://{0}/plain.bytes")]
    [InlineData("{0}/plain.bytes")]
    [InlineData("file://localhost{0}/plain.bytes")]
    [InlineData("FILE://{0}/plain.bytes")]
    [InlineData("file://{0}/Res dir/data#1.bytes")]
    [InlineData("file://{0}/Res%20dir/data%231.bytes")]
    public void File_urls_and_absolute_paths_read_the_file(string pattern)
    {
        using var r = Run(WebRequest.Get(string.Format(pattern, _dir)));

        Assert.Null(r.error);
        Assert.Equal(200, r.responseCode);
        Assert.Equal(_content, r.downloadHandler!.data);
        Assert.Equal((ulong)_content.Length, r.downloadedBytes);
        Assert.Equal("700000", r.GetResponseHeader("content-length"));
    }

    [Fact]
    public void A_range_reads_the_tail_of_a_file()
    {
        using var r = WebRequest.Get("file://" + _dir + "/plain.bytes");
        // The file has 700000 bytes, so an open range from 699990 leaves the last 10, at offsets
        // 699990 to 699999.
        r.SetRequestHeader("Range", "bytes=699990-");
        Run(r);

        Assert.Equal(206, r.responseCode);
        Assert.Equal(_content[699990..], r.downloadHandler!.data);
        Assert.Equal("bytes 699990-699999/700000", r.GetResponseHeader("Content-Range"));
    }

    [Fact]
    public void A_range_past_the_end_fails()
    {
        using var r = WebRequest.Get("file://" + _dir + "/plain.bytes");
        // The last valid offset is 699999, which makes 700000 the smallest start that must be
        // refused.
        r.SetRequestHeader("Range", "bytes=700000-");
        Run(r);

        Assert.Equal(416, r.responseCode);
        Assert.Contains("starts at or after the end of", r.error);
    }

    [Fact]
    public void A_missing_file_fails_naming_it()
    {
        using var r = Run(WebRequest.Get("file://" + _dir + "/Res/version.txt"));
        Assert.Equal("file not found: " + _dir + "/Res/version.txt", r.error);
        Assert.Equal(0, r.responseCode);
        Assert.Empty(r.downloadHandler!.data!);
    }

    [Theory]
    [InlineData("ftp://x", "unsupported URL scheme \"ftp\" in ftp://x (only http, https and file URLs are accepted)")]
    [InlineData("gopher://127.0.0.1/", "unsupported URL scheme \"gopher\"")]
    [InlineData("", "the URL is empty")]
    [InlineData("not a url", "malformed URL: not a url")]
    [InlineData("relative/path.txt", "malformed URL: relative/path.txt")]
    [InlineData("file://fileserver/share/x.txt", "file URL with host \"fileserver\" cannot be read")]
    [InlineData("file:x.txt", "a file URL must name an absolute path")]
    public void Urls_that_cannot_be_requested_fail_at_once_without_an_exception(string url, string message)
    {
        using var r = WebRequest.Get(url);
        // Nothing waits here, so the refusal has to be complete when SendWebRequest returns.
        var op = r.SendWebRequest();

        Assert.True(op.isDone);
        Assert.Contains(message, r.error);
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void File_urls_can_only_be_read()
    {
        using var r = WebRequest.Post("file://" + _dir + "/plain.bytes", [1], "text/plain");
        r.SendWebRequest();
        Assert.Equal("file URLs can only be read (GET), not POST: file://" + _dir + "/plain.bytes", r.error);
        // Reading the file again shows that the refused POST left its content alone.
        Assert.Equal(_content, File.ReadAllBytes(_dir + "/plain.bytes"));
    }
}
