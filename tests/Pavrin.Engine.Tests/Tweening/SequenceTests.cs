/*
 * Checks that a Sequence plays tweens, gaps and callbacks along one timeline, including loops,
 * early completion and refused changes. Each test builds a sequence from the base class helpers,
 * runs frames of 1/8 s, then looks at the tweened x and at the events list that the callbacks
 * fill. The order of events matters as much as the values, since several entries often share one
 * moment. A sequence must be fully built before its first frame, because it refuses additions
 * after that.
 */
using Engine;

namespace Pavrin.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Items_play_in_timeline_order_and_a_later_tween_starts_where_the_earlier_left()
    {
        // The timeline is A from 0 to 0.5, a gap to 0.75, and B to 1.25. The inserted callback
        // sits at 0.25 and adds no length.
        var s = new Sequence()
            .Append(Linear(10, 0.5f).OnComplete(Note("A done")))
            .AppendCallback(Note("after A"))
            .AppendInterval(0.25f)
            .Append(Linear(20, 0.5f).OnComplete(Note("B done")))
            .AppendCallback(Note("after B"))
            .InsertCallback(0.25f, Note("inserted"));
        s.OnComplete(Note("sequence done"));
        Assert.Equal(1.25f, s.duration);
        Frames(2);
        Assert.Equal(5, x, 4);
        Assert.Equal(["inserted"], events);
        Frames(4);
        Assert.Equal(10, x, 4);
        Assert.Equal(["inserted", "A done", "after A"], events);
        Frames(1);
        // At 0.875 s B is a quarter through. It began from the 10 that A left, so x is 10 + 10 *
        // 0.25 = 12.5.
        Assert.Equal(12.5f, x, 4);
        Frames(3);
        Assert.Equal(20, x, 4);
        Assert.Equal(["inserted", "A done", "after A", "B done", "after B", "sequence done"], events);
        Assert.False(s.isActive);
    }

    [Fact]
    public void One_long_step_still_fires_everything_it_passes_in_order()
    {
        var s = new Sequence()
            .AppendCallback(Note("at 0"))
            .Append(Linear(10, 0.125f).OnComplete(Note("tween done")))
            .AppendCallback(Note("at 0.125"))
            .AppendInterval(0.125f)
            .AppendCallback(Note("at 0.25"));
        Time.timeScale = 4; // one frame is half a second of scaled time
        Frames(1);
        // The sequence lasts 0.25 s, so this one step of 0.5 s jumps over its end. The tween's own
        // completion comes before the callback placed at the same time.
        Assert.Equal(["at 0", "tween done", "at 0.125", "at 0.25"], events);
        Assert.Equal(10, x);
        Assert.True(s.isComplete);
    }

    [Fact]
    public void Restart_loops_rewind_the_children_and_fire_the_callbacks_again()
    {
        var s = new Sequence().Append(Linear(10, 0.5f)).AppendCallback(Note("end of loop")).SetLoops(2);
        Frames(6);
        // 0.75 s is halfway through the second loop. Without the rewind the tween would stay at
        // 10.
        Assert.Equal(5, x, 4);
        Assert.Single(events);
        Frames(2);
        Assert.Equal(10, x, 4);
        Assert.Equal(2, events.Count);
        Assert.True(s.isComplete);
    }

    [Fact]
    public void Yoyo_loops_run_the_timeline_backwards_and_pass_the_callbacks_again()
    {
        var s = new Sequence()
            .AppendCallback(Note("start"))
            .Append(Linear(10, 0.5f))
            .InsertCallback(0.25f, Note("middle"))
            .SetLoops(2, LoopType.Yoyo);
        Frames(6);
        Assert.Equal(5, x, 4);
        // At 0.75 s the way back has just reached 0.25 on the timeline, so "middle" fires a second
        // time. "start" follows when the timeline is back at 0.
        Assert.Equal(["start", "middle", "middle"], events);
        Frames(2);
        Assert.Equal(0, x, 4);
        Assert.Equal(["start", "middle", "middle", "start"], events);
        Assert.True(s.isComplete);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_completing_it_fires_what_is_left()
    {
        var inner = Recorded(Linear(10, 0.5f), "inner ");
        var s = new Sequence().Append(inner).AppendCallback(Note("callback"));
        Frames(2);
        // Completing plays the rest of the timeline first, so the callback after the tween still
        // runs. The inner tween reports its kill last, since it stays alive until the sequence
        // ends.
        s.Kill(complete: true);
        Assert.Equal(10, x);
        Assert.Equal(["inner start", "inner update", "inner step", "inner update", "inner complete", "callback", "inner kill"], Collapsed());
        Assert.False(inner.isActive);
    }

    [Fact]
    public void Sequences_refuse_changes_that_would_break_their_timeline()
    {
        var started = Linear(1, 1);
        Frames(1);
        var s = new Sequence();
        // Three additions are refused: a tween that has already started, a tween that another
        // sequence holds, and the sequence itself.
        Assert.Throws<InvalidOperationException>(() => s.Append(started));
        var inner = Linear(10, 1);
        s.Append(inner);
        Assert.Throws<InvalidOperationException>(() => new Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => s.Insert(0, s));
        // This frame starts the sequence, after which its timeline is closed to additions.
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
        // A tween inside a sequence cannot be killed alone: the call logs a warning and leaves it
        // active. It is not counted separately in activeCount either.
        inner.Kill();
        Assert.True(inner.isActive);
        Assert.Single(logged, l => l.type == LogType.Warning);
        Assert.Equal(2, Tweens.activeCount); // the sequence and the tween that was refused
    }

    [Fact]
    public void A_sequence_of_callbacks_only_plays_them_all_at_its_first_step()
    {
        // The total duration is 0, so one frame reaches the end, and the zero-length tween still
        // sets its end value between the two callbacks.
        var s = new Sequence().AppendCallback(Note("a")).Append(Linear(10, 0)).AppendCallback(Note("b"));
        Frames(1);
        Assert.Equal(["a", "b"], events);
        Assert.Equal(10, x);
        Assert.True(s.isComplete);
    }
}
