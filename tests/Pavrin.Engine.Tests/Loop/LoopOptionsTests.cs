using Engine;
using EngineAudio = Engine.Audio;

namespace Pavrin.Engine.Tests.Loop;

/// <summary>The run policy comes from the options the host passes, whatever the clock.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoopOptionsTests : System.IDisposable
{
    readonly EngineContext _context = EngineContext.Open();

    public void Dispose()
    {
        Window.Close();
        _context.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAWaitingLoopEndsItsFrameAfterTheLocalReadsInFlight(bool wait)
    {
        // The same manual clock both times: only the options differ.
        var loop = new EngineLoop(new ManualClock(1 / 30.0), new LoopOptions(wait, silentAudio: true));
        LocalWork.Begin();
        // The read ends half a second after the frame's work is over: long after a loop that does not wait
        // has returned, well within the budget of one that does.
        loop.frameEnded += _ => Task.Run(async () =>
        {
            await Task.Delay(500);
            LocalWork.End();
        });
        loop.Step();
        Assert.Equal(wait ? 0 : 1, LocalWork.pending);
        Assert.True(LocalWork.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASilentLoopNeverOpensTheSoundDeviceOfAWindow(bool silent)
    {
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(LoopOptionsTests), nameof(ASilentLoopNeverOpensTheSoundDeviceOfAWindow))) return;
        var warned = false;
        LogMessageHandler listen = (text, _, _) => warned |= text.StartsWith("no sound device could be opened", StringComparison.Ordinal);
        Log.messageReceived += listen;
        try
        {
            // The wall clock both times: only the options differ.
            var loop = new EngineLoop(new StopwatchClock(pace: false), new LoopOptions(waitForLocalReads: false, silent));
            Window.Open(160, 120, "loop options test", paced: false);
            loop.Step();
            // A window's loop that may play asks for the device: it opens, or it does not and a warning says
            // so; a system without any playback device is not asked and stays quiet.
            var device = EngineAudio.output is not SilentAudioOutput || warned;
            Assert.Equal(!silent && SoundDevices.MayExist(), device);
            loop.Shutdown();
        }
        finally { Log.messageReceived -= listen; }
    }
}
