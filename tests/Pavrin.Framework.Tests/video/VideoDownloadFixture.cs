using System.Text;
using Engine;
using Framework;
using Pavrin.Framework.Tests.Http;
using Pavrin.Framework.Tests.script;
using Pavrin.Framework.Tests.startup;
using Pavrin.Lua;
using ResUpdate;

namespace Pavrin.Framework.Tests.Video;

/// <summary>
/// Fresh folders, engine, resource manager and UI root (see <see cref="StartupViewFixture"/>) with the demo
/// app's one-button dialog in a bundle, a real Lua state in which the scripts' callbacks note their calls in
/// the global table <c>calls</c>, and a list item "Grid" with the children the downloads show their state in.
/// Servers are raw loopback HTTP servers made by the tests, disposed afterwards.
/// </summary>
public abstract class VideoDownloadFixture : StartupViewFixture
{
    protected readonly LuaState lua;
    protected readonly Transform grid;
    protected readonly Slider slider;
    readonly List<RawHttpServer> _servers = new();

    protected VideoDownloadFixture()
    {
        StartupBundle(ResUpdateConfirmView.Url);
        LuaApiDumpTests.IncludeEverySurface();
        lua = LuaState.Open();
        lua.DoStringOrThrow("""
            calls = {}
            owner = { name = 'owner' }
            function owner:Done(...) calls[#calls + 1] = self.name .. ' ' .. select('#', ...) end
            """);
        grid = new SceneObject("Grid").transform;
        foreach (var name in new[] { "DownBtn", "Slider", "DeleteBtn" })
            new SceneObject(name).transform.SetParent(grid, false);
        grid.Find("Slider")!.sceneObject.SetActive(false);
        slider = grid.Find("Slider")!.sceneObject.AddComponent<Slider>();
        lua["grid"] = grid;
    }

    protected string VideoFolderPath => dataFolder + "/Video";

    protected string VideoFile(string name) => VideoFolderPath + "/" + name + ".mp4";

    protected string TempFile(string name) => VideoFile(name) + "_Temp";

    protected string ListFile => VideoFolderPath + "/video_version.txt";

    /// <summary>The version list's lines as written.</summary>
    protected string[] ListLines() => File.ReadAllText(ListFile, Encoding.UTF8).Split(Environment.NewLine)[..^1];

    protected void WriteList(params string[] lines)
    {
        Directory.CreateDirectory(VideoFolderPath);
        File.WriteAllText(ListFile, string.Concat(lines.Select(l => l + Environment.NewLine)));
    }

    /// <summary>What the scripts' callbacks noted, in order.</summary>
    protected List<string> Calls()
    {
        var n = Convert.ToInt32(lua.DoStringOrThrow("return #calls")[0]);
        var list = new List<string>();
        for (var i = 1; i <= n; i++) list.Add((string)lua.DoStringOrThrow("return calls[" + i + "]")[0]!);
        return list;
    }

    protected bool Shown(string child) => grid.Find(child)!.sceneObject.activeSelf;

    protected RawHttpServer Server(RawHttpServer.Answer answer)
    {
        var server = new RawHttpServer(answer);
        _servers.Add(server);
        return server;
    }

    /// <summary>A video's bytes: <paramref name="length"/> bytes of a pattern that shows a shift or a gap.</summary>
    protected static byte[] Video(int length, int seed = 1)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = (byte)(i * 7 + seed + i / 251);
        return bytes;
    }

    /// <summary>An answer that serves <paramref name="body"/> and honours "Range: bytes=N-" with a 206 and its
    /// Content-Range.</summary>
    protected static RawHttpServer.Answer Ranged(byte[] body) => (_, request, client) =>
    {
        var from = RangeStart(request);
        if (from < 0) return RawHttpServer.WriteAsync(client, Head(200, body.Length, null), body);
        return RawHttpServer.WriteAsync(client,
            Head(206, body.Length - from, "Content-Range: bytes " + from + "-" + (body.Length - 1) + "/" + body.Length),
            body[from..]);
    };

    /// <summary>The first byte of the request's "Range: bytes=N-", or -1 without one.</summary>
    protected static int RangeStart(RawHttpServer.Received request) =>
        request.headers.TryGetValue("Range", out var range) ? int.Parse(range["bytes=".Length..].TrimEnd('-')) : -1;

    protected static byte[] Head(int status, long length, string? extra) => Encoding.ASCII.GetBytes(
        "HTTP/1.1 " + status + (status < 400 ? " OK" : " Failed") + "\r\nContent-Length: " + length +
        "\r\nConnection: close\r\n" + (extra == null ? "" : extra + "\r\n") + "\r\n");

    /// <summary>The dialogs on the Warn layer as (title, message, button) once their template has loaded.</summary>
    protected List<(string? title, string? content, string? button)> Dialogs() =>
        InLayer(UILayerName.Warn).Select(d => (Label(d, "Dialog/Txt_Title"), Label(d, "Dialog/Text"), Label(d, "Dialog/Button/Text"))).ToList();

    public override void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
        lua.Dispose();
        base.Dispose();
    }
}
