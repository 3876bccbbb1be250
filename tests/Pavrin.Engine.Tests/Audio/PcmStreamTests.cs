using Engine;

namespace Pavrin.Engine.Tests.Audio;

/// <summary>The ring between a sound producer on another thread and the mix.</summary>
public sealed class PcmStreamTests
{
    static float[] Frames(int n, float value) => Enumerable.Repeat(value, n * 2).ToArray();

    [Theory]
    // queued before, lead asked, frames queued after a write of 100 (the write's first frame heard after "lead")
    [InlineData(0, 0, 100)]
    [InlineData(0, 5000, 5100)]        // early: silence first
    [InlineData(3000, 3000, 3100)]     // in step
    [InlineData(3000, 3000 + PcmStream.LeadTolerance, 3100)] // within the tolerance: left alone
    [InlineData(9000, 2000, 2100)]     // late: the oldest dropped
    public void AWriteWithALeadIsHeardAfterThatMuchSound(int queued, int lead, int after)
    {
        var stream = new PcmStream();
        stream.Write(Frames(queued, 0.25f));
        stream.Write(Frames(100, 0.5f), lead);
        Assert.Equal(after, stream.available);

        var mixed = new float[after * 2];
        Assert.Equal(after, stream.MixInto(mixed, 1f));
        // The block written with the lead is the last thing heard, whatever came before it.
        Assert.All(mixed[^200..], v => Assert.Equal(0.5f, v));
        Assert.Equal(0, stream.available);
    }

    [Fact]
    public void AFullRingDropsTheOldestAndTheMixHearsSilenceWhenItRunsDry()
    {
        var stream = new PcmStream();
        stream.Write(Frames(PcmStream.Capacity, 0.1f));
        stream.Write(Frames(10, 0.9f));
        Assert.Equal(PcmStream.Capacity, stream.available);
        Assert.Equal(10, stream.droppedFrames);

        var all = new float[(PcmStream.Capacity + 5) * 2];
        Assert.Equal(PcmStream.Capacity, stream.MixInto(all, 0.5f));
        Assert.Equal(0.45f, all[(PcmStream.Capacity - 1) * 2]);
        Assert.Equal(0f, all[^1]);
    }
}
