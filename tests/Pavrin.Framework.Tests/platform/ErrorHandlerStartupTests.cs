using System.Diagnostics;
using Core;
using Engine;
using Framework;
using Pavrin.Framework.Tests.Http;

namespace Pavrin.Framework.Tests.platform;

/// <summary>The error reporter beside a real startup sequence, whose configuration names the log server only
/// after the run's first error.</summary>
public sealed class ErrorHandlerStartupTests : FolderFixture
{
    readonly RawHttpServer _server = new(RawHttpServer.Reply(200, "ok"u8.ToArray(), "text/plain"));

    public ErrorHandlerStartupTests()
    {
        ErrorHandler.ResetFirstTime();
        Touch(engineFolder + "/Resources/64/Lua/Main.lua", "function Main() end");
        Directory.CreateDirectory(packageFolder + "/Res");
        File.WriteAllBytes(packageFolder + "/Res/assetPathData.bytes", new ResPathData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/dependenciesData.bytes", new ResDependData().Encode());
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
    }

    public override void Dispose()
    {
        _server.Dispose();
        HttpManager.instance.Dispose();
        ErrorHandler.ResetFirstTime();
        base.Dispose();
    }

    [Fact]
    public void An_error_before_the_hand_over_is_sent_to_the_server_the_startup_configures_after_it()
    {
        new SceneObject("ErrorHandler").AddComponent<ErrorHandler>();
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var starter = new SceneObject("Starter").AddComponent<Starter>();
        Frames(1);
        Assert.Equal(0, starter.handOverCount);
        // The warning would be written from inside the log event, which does not raise it again: read the console.
        var console = new StringWriter();
        var before = Log.ConsoleWriter;
        Log.ConsoleWriter = console;
        try
        {
            Log.Error("while the startup runs");
            // As the configuration steps of the sequence do, after that error.
            Config.HttpServers = new() { [ErrorHandler.LogServerKey] = _server.url + "log" };

            var real = Stopwatch.StartNew();
            while (_server.pending == 0)
            {
                Assert.True(real.Elapsed < TimeSpan.FromSeconds(10), "no report within 10 s: " + console);
                Thread.Sleep(2);
                Frames(1);
            }
        }
        finally { Log.ConsoleWriter = before; }

        Assert.Equal("/log", _server.Next().path);
        Assert.Equal(1, starter.handOverCount);
        Assert.DoesNotContain("logHttpServer", console.ToString());
    }
}
