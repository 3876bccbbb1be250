using Engine;

namespace Pavrin.Engine.Tests.PlatformBackends;

/// <summary>The Raylib backend as the host uses it: installed by the loop, answering for the window, disposed at the end.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibPlatformWindowTests : EngineFixture
{
    [Fact]
    public void TheLoopRunsOnTheBackendTheHostGivesItUntilTheHostDisposesIt()
    {
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(RaylibPlatformWindowTests), nameof(TheLoopRunsOnTheBackendTheHostGivesItUntilTheHostDisposesIt))) return;
        var texture = new Texture2D(4, 4);
        Assert.True(Application.isHeadless);
        var platform = RaylibPlatform.Open(200, 100, "platform test", paced: false);
        try
        {
            var loop = new EngineLoop(clock, platform, LoopOptions.Deterministic);
            Assert.Same(platform, Platform.current);
            Assert.False(Application.isHeadless);
            Assert.True(global::Engine.Input.mousePresent);
            Assert.Equal((200, 100), (Window.Width, Window.Height));
            loop.Step();

            Platform.current.clipboard.text = "剪贴板 ok";
            Assert.Equal("剪贴板 ok", Platform.current.clipboard.text);
            Assert.True(texture.EnsureUploaded());
            Assert.True(texture.isUploaded);
        }
        finally { platform.Dispose(); }

        // The window's context took the texture along; the default headless backend is back.
        Assert.Same(Platform.headless, Platform.current);
        Assert.True(Application.isHeadless);
        Assert.False(texture.isUploaded);
        Assert.False(texture.EnsureUploaded());
    }
}
