/*
 * Runs Lua chunks against the manager that AudioFixture created, which the scripts reach through
 * Framework.AudioManager.instance. Clip paths, and in the theory the method names and arguments,
 * are pasted into the chunk before it runs. The test then advances frames and reads back what the
 * listeners recorded. The record "heard" is a Lua global because a later chunk has to read it.
 */
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Media;

/// <summary>The audio manager as scripts drive it, in a real Lua state.</summary>
public sealed class AudioManagerScriptTests : AudioFixture
{
    readonly LuaState _lua;

    public AudioManagerScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    public override void Dispose()
    {
        // The state was opened after the fixture's constructor had run, so it is closed before the
        // fixture is taken down.
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AScriptEndListenerIsCalledWithItsSelfTableOnTheTickAfterTheClipEnds()
    {
        Preload(Tone);
        var started = _lua.DoStringOrThrow($$"""
            heard = {}
            local owner = { name = 'owner' }
            function owner:OnEnd(...) heard[#heard + 1] = self.name .. ' ' .. select('#', ...) end
            local audio = Framework.AudioManager.instance
            audio:PlayBGM('{{Tone}}')
            return audio:PlaySound('{{Tone}}', owner.OnEnd, owner, false),
              audio:PlaySound('{{Tone}}', function(...) heard[#heard + 1] = 'plain ' .. select('#', ...) end, nil, false),
              Framework.AudioManager.MaxSoundCount
            """);
        // Lua numbers arrive as doubles. The background music takes no place in the sound channel,
        // so the two sounds get indexes 0 and 1.
        Assert.Equal([0.0, 1.0, 20.0], started);

        // 15 frames of 1/30 s are the clip's 0.5 s. The listeners run one tick later, last started
        // first, so "plain" comes before "owner". The zeros show that no extra arguments are
        // passed.
        Frames(15);
        Assert.Equal(0.0, _lua.DoStringOrThrow("return #heard")[0]);
        Frames(1);
        Assert.Equal(["plain 0", "owner 0"], _lua.DoStringOrThrow("return heard[1], heard[2]"));
    }

    [Fact]
    public void AScriptCanStopItsListenerAndIsToldAtOnceWhenTheChannelIsFull()
    {
        Preload(Tone);
        // Twenty looping warnings fill that channel, so the next one returns -1 and its listener
        // runs before PlayWarn returns. The sound channel is separate and still hands out index 0.
        var results = _lua.DoStringOrThrow($$"""
            heard = {}
            local owner = {}
            function owner:OnEnd() heard[#heard + 1] = 'end' end
            local audio = Framework.AudioManager.instance
            for i = 1, 20 do audio:PlayWarn('{{Tone}}', true) end
            local refused = audio:PlayWarn('{{Tone}}', owner.OnEnd, owner, false)
            local index = audio:PlaySound('{{Tone}}', owner.OnEnd, owner, true)
            audio:StopSound('{{Tone}}', owner.OnEnd, owner)
            return refused, #heard, index
            """);
        Assert.Equal([-1.0, 1.0, 0.0], results);
        // The stopped sound was released without a call: the channel is empty again.
        Frames(2);
        Assert.Equal(1.0, _lua.DoStringOrThrow("return #heard")[0]);
        Assert.Equal(0, audio.PlaySound(Tone, () => { }, false));
    }

    /// <summary>
    /// The cases leave the table out or pass nil, and two of them start one way and stop the other.
    /// In "fn, true" the loop flag stands where the table would be.
    /// </summary>
    [Theory]
    [InlineData("PlaySound", "fn, true", "StopSound", "fn")]
    [InlineData("PlayWarn", "fn, true", "StopWarn", "fn")]
    [InlineData("PlaySound", "fn, nil, true", "StopSound", "fn")]
    [InlineData("PlaySound", "fn, true", "StopSound", "fn, nil")]
    [InlineData("PlayWarn", "fn, nil, true", "StopWarn", "fn, nil")]
    public void AFunctionGivenWithoutItsTableStopsTheSoundItWasStartedWith(string play, string playArgs, string stop, string stopArgs)
    {
        Preload(Tone);
        // The same function is started twice and stopped once, so one stop must take it off both
        // players.
        var results = _lua.DoStringOrThrow($$"""
            heard = 0
            local function fn() heard = heard + 1 end
            local audio = Framework.AudioManager.instance
            audio:{{play}}('{{Tone}}', {{playArgs}})
            audio:{{play}}('{{Tone}}', {{playArgs}})
            audio:{{stop}}('{{Tone}}', {{stopArgs}})
            return heard
            """);
        Assert.Equal([0.0], results);
        // Both players lost their one listener and were stopped: silent, and given back uncalled.
        Assert.Equal(0f, PeakOf(20));
        Assert.Equal(0.0, _lua.DoStringOrThrow("return heard")[0]);
    }
}
