/*
 * Drives the fixture's video manager from Lua source and checks the outcome from C#. The base
 * constructor has already built the manager when the Lua state opens, so scripts reach it through
 * Framework.VideoManager.instance. Their callbacks append to the Lua global heard, which the tests
 * read back after running frames.
 */
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Video;

/// <summary>The video manager as scripts drive it, in a real Lua state.</summary>
public sealed class VideoManagerScriptTests : VideoFixture
{
    readonly LuaState _lua;

    public VideoManagerScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AScriptListenerIsCalledWithItsTableWhenTheClipEnds()
    {
        var started = _lua.DoStringOrThrow($$"""
            heard = {}
            local owner = { name = 'owner' }
            function owner:OnEnd(...) heard[#heard + 1] = self.name .. ' ' .. select('#', ...) end
            local video = Framework.VideoManager.instance
            video:PlaySceneVideoFile('{{ShortBars}}', owner.OnEnd, owner)
            return video:PlayTextureVideoFile('{{ShortBars}}', Engine.RenderTexture(16, 16)), Framework.VideoManager.MaxVideoCount
            """);
        // Lua numbers arrive as doubles, hence 10.0; the true is the second play's own result.
        Assert.Equal([true, 10.0], started);

        WaitFor(() => (double)_lua.DoStringOrThrow("return #heard")[0]! > 0, what: "the script listener");
        // "owner 0" means the callback got its table as self and no further arguments.
        Assert.Equal(["owner 0"], _lua.DoStringOrThrow("return heard[1]"));
    }

    [Fact]
    public void AScriptStopsItsListenerUncalledAndAHostFormStopFindsNoScriptListener()
    {
        _lua.DoStringOrThrow($$"""
            heard = {}
            owner = {}
            function owner:OnEnd() heard[#heard + 1] = 'end' end
            local video = Framework.VideoManager.instance
            video:PlaySceneVideoFile('{{LongBars}}', owner.OnEnd, owner)
            """);
        // This C# delegate was never registered for the path, so the stop matches nothing and the
        // script's listener keeps the video playing.
        video.StopVideo(LongBars, Heard("never added"));
        Frames(1);
        Assert.Single(video.playingPlayers);

        _lua.DoStringOrThrow($"Framework.VideoManager.instance:StopVideo('{LongBars}', owner.OnEnd, owner)");
        Frames(2);
        Assert.Empty(video.playingPlayers);
        Assert.Equal(0.0, _lua.DoStringOrThrow("return #heard")[0]);
    }
}
