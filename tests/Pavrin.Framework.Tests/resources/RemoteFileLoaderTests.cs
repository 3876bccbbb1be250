/*
 * Creates the downloader from Lua scripts and lets it fetch from a local server. The constructor
 * opens a Lua state whose functions ok and fail write what they receive into the global table
 * heard; Start passes the URL in and runs a script that stores the downloader in the global
 * loader. The tests then step frames until the download ends and read both globals back through
 * Heard and Loader.
 */
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>The scripts' downloader against a loopback server, driven from a real Lua state.</summary>
public sealed class RemoteFileLoaderTests : ResourceFixture
{
    readonly ResourceServer _server = new();
    readonly LuaState _lua;

    public RemoteFileLoaderTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
        // A line in heard reads kind, self, value. An owner table appears by its name and a
        // missing owner as nil, so "ok nil ..." means the function was called without an owner.
        _lua.DoStringOrThrow("""
            heard = {}
            owner = { name = 'owner' }
            local function note(kind)
              return function(self, value)
                heard[#heard + 1] = kind .. ' ' .. (type(self) == 'table' and self.name or tostring(self)) .. ' ' .. tostring(value)
              end
            end
            ok, fail = note('ok'), note('fail')
            """);
    }

    public override void Dispose()
    {
        // Users go before what they use: first the Lua state, then the fixture, and last the
        // server the downloads talk to.
        _lua.Dispose();
        base.Dispose();
        _server.Dispose();
    }

    string[] Heard()
    {
        var t = _lua.GetTable("heard")!;
        // Lua arrays begin at 1; an empty table gives an empty array.
        return Enumerable.Range(1, t.Length).Select(i => (string)t[i]!).ToArray();
    }

    RemoteFileLoader Loader => Assert.IsType<RemoteFileLoader>(_lua["loader"]);

    void Start(string script, string url)
    {
        _lua["url"] = url;
        _lua.DoStringOrThrow(script);
    }

    /// <summary>
    /// The zero byte in the body shows that the bytes reach Lua in full and do not end at the zero.
    /// A null expectation means that no function may be called, not even fail in place of the
    /// missing ok.
    /// </summary>
    [Theory]
    [InlineData("Framework.RemoteFileLoader(url, ok, fail, owner)", "ok owner a\0b")]
    [InlineData("Framework.RemoteFileLoader(url, ok, fail, nil)", "ok nil a\0b")]
    [InlineData("Framework.RemoteFileLoader(url, ok)", "ok nil a\0b")]
    [InlineData("Framework.RemoteFileLoader(url, nil, fail, owner)", null)]
    public void ASuccessCallsTheCompleteFunctionWithTheOwnerAndTheBytes(string make, string? expected)
    {
        var url = _server.Serve("data.bin", "a\0b"u8.ToArray());
        Start("loader = " + make + " loader:Load()", url);
        // Waits for the downloader and not for a line in heard, since one of the cases never
        // writes one.
        RunUntil(() => !Loader.isDownloading);
        Assert.Equal(expected == null ? [] : [expected], Heard());
    }

    [Theory]
    [InlineData("Framework.RemoteFileLoader(url, ok, fail, owner)", "fail owner HTTP/1.1 404 Not Found")]
    [InlineData("Framework.RemoteFileLoader(url, ok, nil, owner)", null)]
    public void AFailureCallsTheFailFunctionWithTheOwnerAndTheError(string make, string? expected)
    {
        Start("loader = " + make + " loader:Load()", _server.url + "missing.bin");
        RunUntil(() => !Loader.isDownloading);
        Assert.Equal(expected == null ? [] : [expected], Heard());
    }

    [Fact]
    public void CancelStopsTheDownloadAndCallsNothing()
    {
        var trickle = _server.Trickled("big.bin", 1_000_000);
        Start("loader = Framework.RemoteFileLoader(url, ok, fail, owner) loader:Load()", _server.url + "big.bin");
        // Cancels only once the request has reached the server, so that a running download is
        // stopped and not one still to be sent.
        RunUntil(() => _server.Hits("big.bin") == 1);

        _lua.DoStringOrThrow("loader:Cancel()");
        trickle.Send(100_000);
        // Waits up to 10 s of real time, without frames, for the server to notice the closed
        // connection. The frames after it give a stray callback the chance to show itself.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!trickle.clientGone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Frames(5);

        Assert.True(trickle.clientGone);
        Assert.Empty(Heard());
    }

    [Fact]
    public void ASecondLoadWhileOneRunsIsRefusedAndCancelAfterTheEndDoesNothing()
    {
        var trickle = _server.Trickled("slow.bin", 3);
        // The second Load runs in the same script while the server still holds back all three
        // bytes, so the first is certainly under way.
        Start("loader = Framework.RemoteFileLoader(url, ok, fail, owner) loader:Load() loader:Load()", _server.url + "slow.bin");
        Assert.Contains(Warnings, w => w.Contains("is downloading already"));

        trickle.Send(3);
        RunUntil(() => Heard().Length == 1);
        _lua.DoStringOrThrow("loader:Cancel()");
        Frames(2);
        Assert.Equal(["ok owner \0\0\0"], Heard());
        // One hit shows that the refused Load sent no request.
        Assert.Equal(1, _server.Hits("slow.bin"));

        // Once done it can be used again.
        _server.Trickled("slow.bin", 1).Send(1);
        _lua.DoStringOrThrow("loader:Load()");
        RunUntil(() => Heard().Length == 2);
        Assert.Equal(2, _server.Hits("slow.bin"));
    }
}
