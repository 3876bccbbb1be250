/*
 * Pins down the Scheduler's frame counters: when a listener is called, how often, with which
 * elapsed time, and what happens when listeners are added or removed while a pass is running.
 * Tests register listeners, step frames by hand and compare the recorded calls, mostly as
 * "name@frame". Several also look at _listFrameCounter, because a counter that is no longer called
 * can still be linked there until the next pass.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Startup;

public class SchedulerTests : FrameFixture
{
    readonly Scheduler _scheduler;
    readonly List<string> _calls = new();

    public SchedulerTests() { _scheduler = AddScheduler(); }

    /// <summary>
    /// Gives listeners with an identity: a delegate equals another when method and target object
    /// match, so Tick of two Tickers is two listeners, while one.Tick written twice is one.
    /// </summary>
    sealed class Ticker
    {
        public int calls;
        public void Tick(float elapsed) => calls++;
    }

    /// <summary>A listener that writes "name@frame" for each call.</summary>
    Action<float> Note(string name) => _ => _calls.Add(name + "@" + Time.frameCount);

    /// <summary>
    /// The columns are frame, times, passes to step and the frames of the expected calls. Frame 3
    /// with times 2 is called in frames 3 and 6 and then never again; frame 0 acts like 1, and
    /// times of 0 or below set no limit.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 9, new[] { 3, 6 })]
    [InlineData(1, 0, 4, new[] { 1, 2, 3, 4 })]
    [InlineData(0, 0, 3, new[] { 1, 2, 3 })]
    [InlineData(1, 1, 3, new[] { 1 })]
    [InlineData(5, -1, 12, new[] { 5, 10 })]
    [InlineData(4, 3, 20, new[] { 4, 8, 12 })]
    public void A_counter_is_called_every_frame_passes_until_its_times_and_is_then_unlinked(int frame, int times, int passes, int[] calledIn)
    {
        var called = new List<int>();
        _scheduler.AddFrameListener(frame, _ => called.Add(Time.frameCount), times);

        for (var pass = 1; pass <= passes; pass++)
        {
            Frames(1);
            // A counter that has used up its times leaves the list in the very pass of its last
            // call. One without a limit stays linked throughout.
            var finished = times > 0 && pass >= calledIn[^1];
            Assert.Equal(finished ? 0 : 1, _scheduler._listFrameCounter.Count);
        }
        Assert.Equal(calledIn, called);
    }

    /// <summary>
    /// With a follower the pass still has a counter to go on to, and then reaches the added one in
    /// frame 1. Without it the adder was the last, and the added counter waits for frame 2.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "adder@1", "follower@1", "added@1", "follower@2", "added@2" })]
    [InlineData(false, new[] { "adder@1", "added@2" })]
    public void A_counter_added_during_a_pass_runs_in_it_unless_the_handled_counter_was_the_last(bool withFollower, string[] expected)
    {
        var added = Note("added");
        _scheduler.AddFrameListener(1, _ =>
        {
            _calls.Add("adder@" + Time.frameCount);
            _scheduler.AddFrameListener(1, added, 0);
        }, 1);
        if (withFollower) _scheduler.AddFrameListener(1, Note("follower"), 0);

        Frames(2);
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_is_not_called_again_and_goes_at_the_next_pass()
    {
        // Declared before the lambda so that the lambda can name its own delegate when it removes
        // itself.
        Action<float>? self = null;
        self = _ =>
        {
            _calls.Add("self@" + Time.frameCount);
            _scheduler.RemoveFrameListener(self!);
        };
        _scheduler.AddFrameListener(1, self, 0);

        Frames(1);
        // Removed during pass 1 but still linked after it; a later pass takes it out without
        // calling it.
        Assert.Single(_scheduler._listFrameCounter);
        Frames(2);
        Assert.Empty(_scheduler._listFrameCounter);
        Assert.Equal(["self@1"], _calls);
    }

    [Fact]
    public void Removing_a_later_counter_during_a_pass_prevents_its_call_in_that_pass()
    {
        // Kept in a variable because each call of Note makes a different listener, and the removal
        // has to name the one that was added.
        var later = Note("later");
        _scheduler.AddFrameListener(1, _ =>
        {
            _calls.Add("first@" + Time.frameCount);
            _scheduler.RemoveFrameListener(later);
        }, 0);
        _scheduler.AddFrameListener(1, later, 0);

        Frames(2);
        Assert.Equal(["first@1", "first@2"], _calls);
        Assert.Single(_scheduler._listFrameCounter);
    }

    [Fact]
    public void A_listener_is_one_method_on_one_object_and_is_registered_once()
    {
        Ticker one = new(), two = new();
        _scheduler.AddFrameListener(1, one.Tick, 0);
        _scheduler.AddFrameListener(3, one.Tick, 1); // ignored: the first registration keeps frame 1, times 0
        _scheduler.AddFrameListener(1, two.Tick, 0);
        Assert.Equal(2, _scheduler._listFrameCounter.Count);

        Frames(4);
        Assert.Equal(4, one.calls);

        // A new delegate, yet equal to the registered one. After it one stays at 4 calls, while
        // two goes on to 4 + 2 = 6.
        _scheduler.RemoveFrameListener(one.Tick);
        _scheduler.RemoveFrameListener(new Ticker().Tick); // not registered: nothing happens
        Frames(2);
        Assert.Equal(4, one.calls);
        Assert.Equal(6, two.calls);
    }

    [Fact]
    public void A_listener_removed_and_added_again_within_one_frame_keeps_running()
    {
        var ticker = new Ticker();
        _scheduler.AddFrameListener(1, ticker.Tick, 0);
        Frames(1);

        // The removed counter is still linked when its listener is added again. The add must not
        // be taken for a duplicate and ignored, or the count would stay at 1 instead of 1 + 2 = 3.
        _scheduler.RemoveFrameListener(ticker.Tick);
        _scheduler.AddFrameListener(1, ticker.Tick, 0);
        Frames(2);
        Assert.Equal(3, ticker.calls);
        Assert.Single(_scheduler._listFrameCounter);

        // The removal reaches the new counter, not the released one still linked before it.
        _scheduler.RemoveFrameListener(ticker.Tick);
        _scheduler.AddFrameListener(1, ticker.Tick, 0);
        _scheduler.RemoveFrameListener(ticker.Tick);
        Frames(1);
        Assert.Equal(3, ticker.calls);
        Assert.Empty(_scheduler._listFrameCounter);
    }

    [Fact]
    public void A_tick_that_stops_itself_can_be_restarted_later_in_the_same_frame()
    {
        // A progress view stops its tick once the bar has caught up and restarts it on the next report.
        var ticks = 0;
        Action<float>? tick = null;
        tick = _ =>
        {
            ticks++;
            if (Time.frameCount == 2) _scheduler.RemoveFrameListener(tick!);
        };
        // Frame 2 calls the tick, which removes itself, and the late listener adds it back in the
        // same frame. Frames 3 and 4 then call it again: four ticks, no gap.
        _scheduler.AddFrameListener(1, tick, 0);
        _scheduler.AddLateFrameListener(1, _ =>
        {
            if (Time.frameCount == 2) _scheduler.AddFrameListener(1, tick, 0);
        }, 0);

        Frames(4);
        Assert.Equal(4, ticks);
    }

    /// <summary>
    /// Each row makes the first call come after 2 s: (5 - 1) × 0.5, (61 - 1) / 30 and (9 - 1) ×
    /// 0.25. The second comes after 2.5 s, 61 / 30 s and 2.25 s. A time scale of 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5, 5, 1f)]
    [InlineData(1 / 30.0, 61, 1f)]
    [InlineData(0.25, 9, 0f)]
    public void The_argument_is_the_real_time_since_the_counter_was_made(double secondsPerFrame, int frame, float timeScale)
    {
        clock.SecondsPerFrame = secondsPerFrame;
        Time.timeScale = timeScale;
        Frames(1);
        var seen = new List<float>();
        _scheduler.AddFrameListener(frame, seen.Add, 2);

        // The first pass after the counter was made reads the same time as its making, so the first call
        // comes 2 s later; from then on every call is frame × the time per frame after the previous one.
        Frames(2 * frame);
        Assert.Equal(2, seen.Count);
        Assert.Equal(2.0f, seen[0], 0.001f);
        Assert.Equal((float)(frame * secondsPerFrame), seen[1], 0.001f);
    }

    [Fact]
    public void Time_that_passes_without_frames_counts_and_each_call_measures_from_the_last()
    {
        var seen = new List<float>();
        _scheduler.AddFrameListener(1, seen.Add, 0);
        // Moves the clock without a frame, so the first call reports these 2 s and the second just
        // one frame of 1/30 s.
        clock.Advance(2.0);

        Frames(2);
        Assert.Equal(2.0f, seen[0], 0.001f);
        Assert.Equal(1 / 30f, seen[1], 0.001f);
    }

    [Fact]
    public void The_late_list_runs_after_the_updates_and_is_kept_apart_from_the_update_list()
    {
        var shared = Note("shared");
        _scheduler.AddLateFrameListener(1, Note("late"), 0);
        _scheduler.AddFrameListener(1, Note("update"), 0);
        _scheduler.AddFrameListener(1, shared, 0);
        // The same listener in both lists, with its own frame and times in each: here one call, in
        // frame 2, after the updates. Removing it from the update list below leaves this
        // registration alone.
        _scheduler.AddLateFrameListener(2, shared, 1);

        Frames(2);
        Assert.Equal(["update@1", "shared@1", "late@1", "update@2", "shared@2", "late@2", "shared@2"], _calls);

        _calls.Clear();
        _scheduler.RemoveFrameListener(shared);
        _scheduler.RemoveLateFrameListener(Note("late")); // a new lambda is another listener: nothing happens
        Frames(1);
        Assert.Equal(["update@3", "late@3"], _calls);
    }

    [Fact]
    public void A_listener_that_throws_ends_the_pass_and_is_called_again_in_the_next()
    {
        // The throw in frame 1 keeps "after" from running in that pass and reaches the log, not
        // the test. The two counted calls are then those of frames 2 and 3, so frame 4 has "after"
        // alone.
        _scheduler.AddFrameListener(1, _ =>
        {
            _calls.Add("thrower@" + Time.frameCount);
            if (Time.frameCount == 1) throw new InvalidOperationException("tick failed");
        }, 2);
        _scheduler.AddFrameListener(1, Note("after"), 0);

        Frames(1);
        Assert.Equal(["thrower@1"], _calls);
        Assert.Contains(("System.InvalidOperationException: tick failed", LogType.Exception), logged);

        // The failed call did not count towards its two calls.
        Frames(3);
        Assert.Equal(["thrower@1", "thrower@2", "after@2", "thrower@3", "after@3", "after@4"], _calls);
    }
}
