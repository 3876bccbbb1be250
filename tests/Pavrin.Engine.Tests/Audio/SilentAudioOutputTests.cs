/*
 * Checks how the silent output turns time steps into whole frames at 44100 Hz: it must carry the
 * fraction from call to call and ignore unusable steps.
 */
using Engine;

namespace Pavrin.Engine.Tests.Audio;

public sealed class SilentAudioOutputTests
{
    [Theory]
    [InlineData(1 / 30.0, 30)]
    [InlineData(1 / 60.0, 600)]
    [InlineData(0.015, 200)]
    [InlineData(1 / 7.0, 7)]
    [InlineData(0.0001, 10000)]
    public void Each_step_asks_for_its_time_in_frames_and_fractions_carry(double step, int steps)
    {
        using var output = new SilentAudioOutput();
        long total = 0;
        var exact = step * 44100;
        for (var i = 0; i < steps; i++)
        {
            var frames = output.FramesWanted(step);
            // A step of 0.015 s is 661.5 frames, so single calls give 661 or 662, and 200 of them
            // must total 132300.
            Assert.InRange(frames, (int)Math.Floor(exact), (int)Math.Ceiling(exact));
            total += frames;
        }
        Assert.Equal((long)Math.Round(steps * exact), total);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_step_with_no_time_asks_for_nothing(double step)
    {
        using var output = new SilentAudioOutput();
        Assert.Equal(0, output.FramesWanted(step));
        // The refused step must leave no trace: a NaN kept in the carried fraction would spoil
        // this count.
        Assert.Equal(1470, output.FramesWanted(1 / 30.0));
    }
}
