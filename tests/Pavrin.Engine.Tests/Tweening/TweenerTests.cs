/*
 * Checks single tweens: their values over time, delays, loops, callbacks, killing, pausing, time
 * scale and links to objects. Each test makes a tween on x, or on a local y, runs a number of
 * frames and compares the result. A frame lasts 1/8 s, so a tween of one second takes 8 frames,
 * and expected values follow from frames / 8 put through the ease. The start value is read when
 * the tween starts, not when it is made, and several tests depend on that.
 */
using Engine;

namespace Pavrin.Engine.Tests.Tweening;

public class TweenerTests : TweenTestBase
{
    [Theory]
    [InlineData(Ease.Linear, 2, 2.5f)]
    [InlineData(Ease.Linear, 4, 5f)]
    [InlineData(Ease.OutQuad, 4, 7.5f)]
    [InlineData(Ease.OutQuad, 2, 4.375f)]
    [InlineData(Ease.InQuad, 4, 2.5f)]
    [InlineData(Ease.OutQuad, 8, 10f)]
    public void Values_follow_the_ease_over_the_duration(Ease ease, int frames, float expected)
    {
        // Two frames give t = 0.25. OutQuad makes that 1 - 0.75² = 0.4375, so x is 4.375.
        Tween.To(() => x, v => x = v, 10, 1).SetEase(ease);
        Frames(frames);
        Assert.Equal(expected, x, 4);
    }

    [Fact]
    public void The_default_ease_is_out_quadratic_and_the_start_is_read_when_the_tween_starts()
    {
        x = 2;
        var t = Tween.To(() => x, v => x = v, 10, 1);
        Assert.Equal(Ease.OutQuad, t.ease);
        Assert.Equal(2, x);
        x = 4; // changed before the first step: the tween starts from here
        Frames(4);
        // Four frames give t = 0.5, which the default ease turns into 0.75 of the way from 4 to
        // 10, or 8.5.
        Assert.Equal(4 + 6 * 0.75f, x, 4);
        Frames(4);
        Assert.Equal(10, x);
        Assert.True(t.isComplete);
        Assert.False(t.isActive);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_until_it_is_over()
    {
        x = 2;
        // The delay takes 4 frames. x is changed after the third, and the fourth ends the delay
        // and reads 4 as the start. Four more frames bring it halfway: 4 + 6 * 0.5 = 7.
        var t = Linear(10, 1).SetDelay(0.5f);
        Frames(3);
        Assert.Equal(2, x);
        x = 4;
        Frames(1);
        Assert.Equal(4, t.startValue);
        Frames(4);
        Assert.Equal(7, x, 4);
        Frames(4);
        Assert.Equal(10, x);
        Assert.False(t.isActive);
    }

    /// <summary>
    /// Ten frames are 1.25 loops: Restart is at 2.5 again, while Yoyo is on its way back at 7.5. A
    /// yoyo ends at 0 after an even number of loops and at 10 after an odd one. In the endless
    /// rows, 26 frames are 3.25 loops.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10, 2.5f, 1, false)]
    [InlineData(LoopType.Restart, 2, 16, 10f, 2, true)]
    [InlineData(LoopType.Yoyo, 2, 10, 7.5f, 1, false)]
    [InlineData(LoopType.Yoyo, 2, 16, 0f, 2, true)]
    [InlineData(LoopType.Yoyo, 3, 24, 10f, 3, true)]
    [InlineData(LoopType.Restart, -1, 26, 2.5f, 3, false)]
    [InlineData(LoopType.Yoyo, -1, 26, 7.5f, 3, false)]
    public void Loops_restart_or_run_back_and_endless_ones_never_complete(
        LoopType type, int loops, int frames, float expected, int completedLoops, bool complete)
    {
        var t = Linear(10, 1).SetLoops(loops, type);
        Frames(frames);
        Assert.Equal(expected, x, 4);
        Assert.Equal(completedLoops, t.completedLoops);
        Assert.Equal(complete, t.isComplete);
        Assert.Equal(!complete, t.isActive);
    }

    [Fact]
    public void Callbacks_come_in_order_start_updates_loop_ends_completion_kill()
    {
        Recorded(Linear(10, 0.25f).SetLoops(2));
        Frames(6);
        // In a frame that ends a loop, the step comes before the update. Frames 2 and 4 end loops,
        // and the updates of frames 2 and 3 merge into one entry here.
        Assert.Equal(["start", "update", "step", "update", "step", "update", "complete", "kill"], Collapsed());
        // Four frames finish both loops, and the two extra frames must add no updates.
        Assert.Equal(4, events.Count(e => e == "update"));
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 10f)]
    public void Kill_stops_the_tween_and_completes_it_only_when_asked(bool complete, float expected)
    {
        var t = Recorded(Linear(10, 1));
        Frames(4);
        // The tween is halfway. A plain kill leaves x at 5, while completing moves it to 10 before
        // the kill event.
        t.Kill(complete);
        Assert.Equal(expected, x, 4);
        Assert.False(t.isActive);
        Assert.Equal(complete, events.Contains("complete"));
        Assert.Equal("kill", events[^1]);
        Frames(4);
        Assert.Equal(expected, x, 4);
        // Killing a dead tween again must not raise a second kill event.
        t.Kill(true);
        Assert.Single(events, "kill");
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var t = Linear(10, 1).SetLoops(-1, LoopType.Yoyo);
        // After 1.25 s the second loop is running back. An endless tween has no last loop, so
        // completing finishes this one, and a backward loop ends at 0.
        Frames(10);
        t.Kill(complete: true);
        Assert.Equal(0, x);
        Assert.Equal(2, t.completedLoops);
    }

    [Fact]
    public void Real_time_tweens_go_on_while_scaled_time_is_stopped()
    {
        var y = 0f;
        var scaled = Linear(10, 1);
        var real = Tween.To(() => y, v => y = v, 10, 1).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        Time.timeScale = 0;
        // Four frames are half a second of real time and no scaled time. The next two, at scale 2,
        // add 0.25 s real and 0.5 s scaled.
        Frames(4);
        Assert.Equal(0, x);
        Assert.Equal(5, y, 4);
        Time.timeScale = 2;
        Frames(2);
        Assert.Equal(5, x, 4);
        Assert.Equal(7.5f, y, 4);
        Assert.True(scaled.isActive && real.isActive);
    }

    /// <summary>
    /// Negative and NaN durations behave like 0. A finite count runs all its loops in the one step,
    /// with a step event for each, so two yoyo loops end back at 0. An endless tween counts a
    /// single loop and completes, since it would otherwise never leave that step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, LoopType.Restart, 10f, 1)]
    [InlineData(-1f, 1, LoopType.Restart, 10f, 1)]
    [InlineData(float.NaN, 1, LoopType.Restart, 10f, 1)]
    [InlineData(0f, 3, LoopType.Restart, 10f, 3)]
    [InlineData(0f, 2, LoopType.Yoyo, 0f, 2)]
    [InlineData(0f, -1, LoopType.Restart, 10f, 1)]
    public void A_zero_duration_jumps_to_the_end_at_the_first_step(float duration, int loops, LoopType type, float expected, int steps)
    {
        var t = Recorded(Tween.To(() => x, v => x = v, 10, duration).SetLoops(loops, type));
        Frames(1);
        Assert.Equal(expected, x);
        Assert.True(t.isComplete);
        Assert.Equal(steps, events.Count(e => e == "step"));
        Assert.Single(events, "complete");
    }

    [Fact]
    public void A_tween_linked_to_an_object_dies_with_it_without_completing()
    {
        var target = new SceneObject("target");
        var t = Recorded(Linear(10, 1).SetLink(target));
        Frames(2);
        EngineObject.Destroy(target);
        Frames(1); // the object lives to the end of this frame, and so does the tween
        // Two frames reach 2.5 and the frame of the Destroy call still adds 1.25. The next frame
        // finds the object gone and kills the tween where it stands.
        Assert.Equal(3.75f, x, 4);
        Frames(1);
        Assert.False(t.isActive);
        Assert.Equal(3.75f, x, 4);
        Assert.DoesNotContain("complete", events);
        Assert.Equal("kill", events[^1]);
    }

    [Fact]
    public void Pausing_holds_the_place_and_a_faulty_setter_kills_only_its_tween()
    {
        var paused = Linear(10, 1);
        // The setter throws on its first use. The exception is logged and ends that tween, while
        // the other keeps moving in the same frames.
        var faulty = Tween.To(() => 0, _ => throw new InvalidOperationException("boom"), 1, 1);
        Frames(2);
        paused.Pause();
        Frames(2);
        // Two frames ran and two were paused. After Play the count goes on from 2.5 and does not
        // catch up on the paused time.
        Assert.Equal(2.5f, x, 4);
        paused.Play();
        Frames(2);
        Assert.Equal(5, x, 4);
        Assert.False(faulty.isActive);
        Assert.Single(logged, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_in_the_next()
    {
        Tweener? second = null;
        var y = 0f;
        // The first tween lasts exactly one frame, so its callback makes the second while that
        // frame is still being processed. y must stay 0 until the next frame, which then covers
        // 0.125 of 0.25 s.
        Linear(10, 0.125f).OnComplete(() => second = Tween.To(() => y, v => y = v, 1, 0.25f).SetEase(Ease.Linear));
        Frames(1);
        Assert.NotNull(second);
        Assert.Equal(0, y);
        Frames(1);
        Assert.Equal(0.5f, y, 4);
    }

    [Fact]
    public void Loops_and_delay_cannot_change_once_the_tween_has_started()
    {
        var t = Linear(10, 1);
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => t.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1));
        t.SetEase(Ease.InQuad); // the curve may change on the way
        Frames(3);
        // The new curve applies to the whole elapsed time, not from the moment of the change: t =
        // 0.5 gives 0.5² = 0.25.
        Assert.Equal(2.5f, x, 4);
    }
}
