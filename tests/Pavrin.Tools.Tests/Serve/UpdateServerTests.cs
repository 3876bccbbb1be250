/*
 * Starts the update server on a temporary folder for each test and talks to it over HTTP, covering
 * file downloads, configuration answers, error reports and the overview page. InitializeAsync
 * writes the folder and then starts the server with small limits and a clock that reads a field,
 * so a test can move time forward. Most requests go through HttpClient; Raw writes a request by
 * hand where the exact path matters. Reports posted to `log` are checked in the stored file and on
 * the page. DisposeAsync stops the server before the folder is deleted.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Pavrin.Tools.Serve;

namespace Pavrin.Tools.Tests.Serve;

/// <summary>`pavrin serve`'s server on a free loopback port over a temporary folder, asked with real HTTP.</summary>
public sealed class UpdateServerTests : IAsyncLifetime
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pavrin-serve-" + Guid.NewGuid().ToString("N"));
    readonly HttpClient _http = new();
    /// <summary>
    /// Bytes step by 7 and wrap at 256, so index 40 holds 280 - 256 = 24. Neighbouring bytes
    /// differ, so a range that starts one byte off does not match.
    /// </summary>
    readonly byte[] _archive = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    /// <summary>
    /// Stands still unless a test changes it, which keeps stored times and the per-minute limit
    /// predictable.
    /// </summary>
    DateTime _now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    UpdateServer _server = null!;

    string Dir => _root + "/out";

    public async Task InitializeAsync()
    {
        // All files are in place before the server starts, so the tests do not depend on when it
        // reads them. The md5 field holds markup on purpose, to be looked for on the page.
        Directory.CreateDirectory(Dir + "/.pavrin");
        File.WriteAllBytes(Dir + "/1.0.0.1.pack", _archive);
        File.WriteAllText(Dir + "/version.txt",
            """{"version":"1.0.0","resUrl":"r","forceUpdate":false,"foreceVersion":"","appUrl":"","resVersions":[{"version":"1.0.0.1","url":"1.0.0.1.pack","md5":"m<b>","size":1000,"forceUpdate":true}]}""");
        // Lies one level above the served folder; its text in a response would mean that a path
        // got out.
        File.WriteAllText(_root + "/secret.txt", "SECRET beside the folder");
        File.WriteAllText(Dir + "/.pavrin/config.json", """
            {"answers": [
              {"env": "dev", "channel": "web", "answer": {"httpServer": {"logHttpServer": "{server}/log"}, "url": {"appVersionFile": "{server}/version.txt"}, "familyAppsOn": 1}},
              {"env": "dev", "answer": {"httpServer": {}, "url": {"who": "dev, any channel"}}},
              {"env": "prod", "channel": null, "answer": {"httpServer": {}, "url": {"who": "prod"}}}
            ]}
            """);
        // Port 0 lets the system pick a free port, so addresses have to come from the server's
        // url. The body limit is 8 << 10 = 8192 bytes, above the 2000 for a report, so the two
        // limits can be hit separately.
        _server = await UpdateServer.StartAsync(new ServeOptions(Dir, port: 0, maxBodyBytes: 8 << 10, maxReportBytes: 2000, maxReportBytesPerMinute: 1000)
        {
            clock = () => _now,
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since files it still holds open could block the deletion on
        // Windows.
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Sends <paramref name="target"/> exactly as written (no client normalises it); the status and body.</summary>
    async Task<(int status, string body)> Raw(string target)
    {
        // Asking for the connection to be closed is what lets ReadToEndAsync finish. The status is
        // the second word of the first line, as in `HTTP/1.1 404 Not Found`. The returned body is
        // the entire response, so checks on it cover the headers too.
        var uri = new Uri(_server.url);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET " + target + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();
        return (int.Parse(answer.Split(' ')[1]), answer);
    }

    /// <summary>
    /// The archive has 1000 bytes. `-4` asks for the last four, so it starts at 1000 - 4 = 996.
    /// `500-2000` runs past the end and is cut at 999, which leaves 500 bytes.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9", 0, 10)]
    [InlineData("bytes=990-", 990, 10)]
    [InlineData("bytes=-4", 996, 4)]
    [InlineData("bytes=500-2000", 500, 500)]
    public async Task A_range_request_returns_exactly_those_bytes(string range, int from, int count)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, _server.url + "1.0.0.1.pack");
        request.Headers.Range = RangeHeaderValue.Parse(range);

        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(_archive.Skip(from).Take(count), await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(count, response.Content.Headers.ContentLength);
        Assert.Equal($"bytes {from}-{from + count - 1}/1000", response.Content.Headers.ContentRange!.ToString());
    }

    [Fact]
    public async Task A_whole_file_has_its_length_and_an_etag_that_answers_a_repeated_request_with_not_modified()
    {
        using var first = await _http.GetAsync(_server.url + "1.0.0.1.pack");
        Assert.Equal(_archive, await first.Content.ReadAsByteArrayAsync());
        Assert.Equal(1000, first.Content.Headers.ContentLength);
        var again = new HttpRequestMessage(HttpMethod.Get, _server.url + "1.0.0.1.pack");
        // Sends back the tag from the first response; as the file has not changed, the server can
        // answer without a body.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var second = await _http.SendAsync(again);

        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// Paths with dot segments get 400 whether written plainly, percent-encoded, encoded twice or
    /// with a backslash, even when they would stay inside, as `/./version.txt` does. The server's
    /// own folder gets the same 404 as a missing file, so the status does not reveal that it
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt", 400)]
    [InlineData("/x/../../secret.txt", 400)]
    [InlineData("/%2e%2e/secret.txt", 400)]
    [InlineData("/%2E%2E%2Fsecret.txt", 400)]
    [InlineData("/..%5csecret.txt", 400)]
    [InlineData("/%252e%252e/secret.txt", 400)]
    [InlineData("/./version.txt", 400)]
    [InlineData("/..\\secret.txt", 400)]
    [InlineData("/.pavrin/config.json", 404)]
    [InlineData("/.pavrin/reports.jsonl", 404)]
    [InlineData("/nothing.txt", 404)]
    public async Task Paths_that_leave_the_folder_or_name_the_servers_own_files_are_refused(string target, int status)
    {
        // The reports file has to exist, or its 404 would only show that there was nothing to
        // serve.
        File.WriteAllText(Dir + "/.pavrin/reports.jsonl", "{}\n");

        var (got, body) = await Raw(target);

        Assert.Equal(status, got);
        Assert.DoesNotContain("SECRET", body);
        Assert.DoesNotContain("answers", body);
        // The error response must not repeat the requested path.
        Assert.DoesNotContain(target, body);
    }

    /// <summary>
    /// The dev entry for web comes first, so other channels and a null one fall through to the dev
    /// entry that names no channel. The prod entry has an explicit null channel and also fits any.
    /// An unknown or null env finds nothing.
    /// </summary>
    [Theory]
    // env, channel → the answer's "url" (null: no answer)
    [InlineData("dev", "web", """{"appVersionFile":"SERVER/version.txt"}""")]
    [InlineData("dev", "store", """{"who":"dev, any channel"}""")]
    [InlineData("dev", null, """{"who":"dev, any channel"}""")]
    [InlineData("prod", "web", """{"who":"prod"}""")]
    [InlineData("test", "web", null)]
    [InlineData(null, "web", null)]
    public async Task The_configuration_answer_is_the_first_whose_env_and_channel_fit_the_request(string? env, string? channel, string? url)
    {
        // A null env or channel is written as a JSON null, not left out of the request.
        var body = JsonSerializer.Serialize(new { env, appName = "tidelark", channel, ver = "1.0.0" });

        using var response = await _http.PostAsync(_server.url + "config", new StringContent(body, Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();

        if (url == null)
        {
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            return;
        }
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var answer = JsonDocument.Parse(text);
        // The raw JSON is compared, so spacing counts. `{server}` becomes the url without its
        // final slash, which leaves a single slash before version.txt.
        Assert.Equal(url.Replace("SERVER", _server.url.TrimEnd('/')), answer.RootElement.GetProperty("url").GetRawText());
        Assert.Equal(JsonValueKind.Object, answer.RootElement.GetProperty("httpServer").ValueKind);
    }

    /// <summary>
    /// Well-formed JSON with an unknown env is a 404. Text that is not JSON, or JSON that is an
    /// array and not an object, is a 400.
    /// </summary>
    [Theory]
    [InlineData("""{"env":"<script>alert(1)</script>","channel":"web"}""", 404)]
    [InlineData("""not json <script>alert(1)</script>""", 400)]
    [InlineData("""["<script>alert(1)</script>"]""", 400)]
    public async Task Configuration_requests_that_find_no_answer_are_answered_without_their_text(string body, int status)
    {
        using var response = await _http.PostAsync(_server.url + "config", new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(status, (int)response.StatusCode);
        Assert.DoesNotContain("script", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        // 9000 letters plus the JSON around them exceed the 8192 bytes allowed.
        var body = "{\"env\":\"" + new string('x', 9000) + "\"}";
        using var response = await _http.PostAsync(_server.url + "config", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    static FormUrlEncodedContent Report(string data) => new(new Dictionary<string, string>
    {
        ["id"] = "lumenscriptClient_dev", ["typ"] = "log", ["data"] = data, ["appName"] = "lumenscript",
    });

    [Fact]
    public async Task A_report_is_stored_as_one_json_line_with_its_time_and_its_fields_as_received_and_listed_encoded_on_the_page()
    {
        // Mixes non-ASCII text, markup, quotes and a newline. The newline must be escaped in
        // storage, or the report would take up two lines of the file.
        const string data = "1.0.0.1_desktop_Linux_出错了 <b>&\"quoted\"\n_stack";

        using var response = await _http.PostAsync(_server.url + "log", Report(data));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var line = Assert.Single(File.ReadAllLines(Dir + "/.pavrin/reports.jsonl"));
        using var stored = JsonDocument.Parse(line);
        Assert.Equal("2026-01-02T03:04:05.000Z", stored.RootElement.GetProperty("time").GetString());
        var form = stored.RootElement.GetProperty("form");
        Assert.Equal(["id", "typ", "data", "appName"], form.EnumerateObject().Select(p => p.Name));
        // The stored value is unencoded; HTML encoding belongs to the page, as the checks below
        // show.
        Assert.Equal(data, form.GetProperty("data").GetString());

        var page = await _http.GetStringAsync(_server.url);
        Assert.Contains("<td>1.0.0.1</td><td>1.0.0.1.pack</td><td>1000</td><td>m&lt;b&gt;</td><td>yes</td>", page);
        Assert.Contains("data: 1.0.0.1_desktop_Linux_出错了 &lt;b&gt;&amp;&quot;quoted&quot;", page);
        // Covers both sources of markup at once: the report's data and the md5 from the version
        // file.
        Assert.DoesNotContain("<b>", page);
    }

    [Fact]
    public async Task Reports_over_the_size_cap_or_over_the_minutes_cap_are_refused_until_the_next_minute()
    {
        // 2100 characters pass the general body limit but exceed the 2000 for a report, so this
        // refusal comes from the report cap.
        using (var large = await _http.PostAsync(_server.url + "log", Report(new string('x', 2100))))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);

        // Each stored line is about 200 bytes; the minute takes 1000.
        var statuses = new List<int>();
        // The clock stands still, so all eight fall into the same minute. At about 200 bytes a
        // line, 1000 / 200 gives roughly five stored; the range below leaves room for the exact
        // line length.
        for (var i = 0; i < 8; i++)
        {
            using var r = await _http.PostAsync(_server.url + "log", Report("error " + i + new string('.', 60)));
            statuses.Add((int)r.StatusCode);
        }
        var stored = File.ReadAllLines(Dir + "/.pavrin/reports.jsonl");
        Assert.InRange(stored.Length, 3, 6);
        // Accepted reports must come first and refusals after them, with as many 200s as there are
        // stored lines.
        Assert.Equal(Enumerable.Repeat(200, stored.Length).Concat(Enumerable.Repeat(429, 8 - stored.Length)), statuses);
        Assert.True(new FileInfo(Dir + "/.pavrin/reports.jsonl").Length <= 1000);

        // One minute on, the allowance is fresh although the file still holds the earlier lines.
        _now = _now.AddMinutes(1);
        using var next = await _http.PostAsync(_server.url + "log", Report("a minute later"));
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task A_report_that_is_not_a_form_is_refused()
    {
        // A JSON body suits `config` but not `log`. The refusal comes before anything is stored,
        // so the reports file is not even created.
        using var response = await _http.PostAsync(_server.url + "log", new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.False(File.Exists(Dir + "/.pavrin/reports.jsonl"));
    }

    /// <summary>
    /// The options used at start name no listening address, so this checks the default.
    /// </summary>
    [Fact]
    public void The_server_listens_on_loopback_unless_told_otherwise() =>
        Assert.StartsWith("http://127.0.0.1:", _server.url);
}
