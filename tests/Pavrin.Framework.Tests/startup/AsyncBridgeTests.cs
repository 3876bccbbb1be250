/*
 * Checks how background work is brought back to the frame loop, either through a callback or as a
 * routine. A gate holds the work on its own thread while Frames advances the main thread by hand,
 * so each test decides exactly when the work ends.
 */
using Framework;

namespace Pavrin.Framework.Tests.Startup;

public sealed class AsyncBridgeTests : FrameFixture
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    readonly Scheduler _scheduler;
    /// <summary>
    /// The work blocks on this until a test opens it.
    /// </summary>
    readonly ManualResetEventSlim _gate = new();

    public AsyncBridgeTests() { _scheduler = AddScheduler(); }

    public override void Dispose()
    {
        // Opening the gate first frees a worker that a failed test left waiting; disposing it last
        // keeps it usable until then.
        _gate.Set();
        base.Dispose();
        _gate.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_callback_runs_on_the_main_thread_in_the_first_pass_after_the_work_ended(bool workFails)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? workThread = null, callbackThread = null;
        var callbacks = 0;
        var async = new AsyncTaskCallback(() =>
        {
            workThread = Environment.CurrentManagedThreadId;
            _gate.Wait(Patience);
            if (workFails) throw new InvalidOperationException("work failed");
        }, () =>
        {
            callbacks++;
            callbackThread = Environment.CurrentManagedThreadId;
        });

        async.Start();
        Frames(3);
        Assert.Equal(0, callbacks);

        _gate.Set();
        // Waiting on the handle does not rethrow, unlike Task.Wait, so the failing case passes
        // through here too.
        Assert.True(((IAsyncResult)async.task!).AsyncWaitHandle.WaitOne(Patience));
        Frames(1);
        Assert.Equal(1, callbacks);
        Assert.Equal(mainThread, callbackThread);
        Assert.NotEqual(mainThread, workThread);

        Frames(2);
        Assert.Equal(1, callbacks);
        Assert.Empty(_scheduler._listFrameCounter);
    }

    [Fact]
    public void The_routine_starts_the_work_at_its_first_step_and_ends_once_it_completed()
    {
        var async = new AsyncToRoutine(() => _gate.Wait(Patience));
        var routine = _scheduler.StartRoutine(async.Start());
        // The task exists before any frame has run, so StartRoutine already performed the first
        // step.
        Assert.NotNull(async.task);

        Frames(3);
        Assert.False(routine.isDone);

        _gate.Set();
        Assert.True(((IAsyncResult)async.task).AsyncWaitHandle.WaitOne(Patience));
        Frames(1);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void The_routine_cannot_be_reset()
    {
        var steps = new AsyncToRoutine(() => true).Start();
        Assert.Throws<NotSupportedException>(steps.Reset);
    }
}
