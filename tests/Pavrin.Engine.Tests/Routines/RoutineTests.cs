/*
 * Checks when a routine's iterator is advanced, what each yielded value waits for, and what ends a
 * routine early. Each test adds a Host to a scene object, hands it an iterator through
 * StartRoutine, steps the engine with Frames and reads isDone on the returned handle. The first
 * test also lets its iterators write to _steps, so that both the order of the resumptions and the
 * frame each falls in can be compared.
 */
using System.Collections;
using Engine;

namespace Pavrin.Engine.Tests.Routines;

public class RoutineTests : EngineFixture
{
    sealed class Host : Component;

    /// <summary>
    /// Only the test sets isDone, so it decides in which frame the wait ends.
    /// </summary>
    sealed class Operation : IWaitable
    {
        public bool isDone { get; set; }
    }

    readonly List<string> _steps = new();

    [Fact]
    public void Yields_wait_for_the_next_frame_an_operation_and_nested_routines()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var op = new Operation();
        var r = host.StartRoutine(Steps(op));
        // StartRoutine runs the iterator up to its first yield before it returns, so this entry
        // needs no frame.
        Assert.Equal(["begin"], _steps);
        Frames(1);
        Assert.Equal(["begin", "next frame", "inner"], _steps);
        Frames(3);
        Assert.Equal(3, _steps.Count);
        op.isDone = true;
        Frames(1);
        // Inner finishes and Steps resumes within one frame: returning from a nested routine costs
        // no extra frame.
        Assert.Equal(["begin", "next frame", "inner", "operation done", "end"], _steps);
        Assert.True(r.isDone);
    }

    IEnumerator Steps(Operation op)
    {
        _steps.Add("begin");
        yield return null;
        _steps.Add("next frame");
        yield return Inner(op);
        _steps.Add("end");
    }

    IEnumerator Inner(Operation op)
    {
        _steps.Add("inner");
        yield return op;
        _steps.Add("operation done");
    }

    [Fact]
    public void Seconds_waits_use_scaled_and_real_time()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var scaled = host.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));
        Time.timeScale = 0;
        // At scale 0 only the realtime wait can run out. With frames of a thirtieth of a second,
        // the 17 further down give about 0.57 s of scaled time, enough for the 0.5 s wait.
        Frames(30);
        Assert.False(scaled.isDone);
        Assert.True(real.isDone);
        Time.timeScale = 1;
        Frames(17);
        Assert.True(scaled.isDone);

        static IEnumerator Wait(object what)
        {
            yield return what;
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_host(string how)
    {
        var so = new SceneObject("h");
        var host = so.AddComponent<Host>();
        var count = 0;
        var r = host.StartRoutine(Forever());
        Frames(1);
        switch (how)
        {
            case "destroy": EngineObject.Destroy(host); break;
            case "deactivate": so.SetActive(false); break;
            default: host.StopRoutine(r); break;
        }
        // Destroy takes effect at the end of a frame, so the iterator may still be stepped in this
        // one; count is sampled only after it.
        Frames(1);
        var after = count;
        Frames(3);
        Assert.True(r.isDone);
        Assert.Equal(after, count);

        IEnumerator Forever()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_throwing_step_ends_the_routine_and_is_logged()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var r = host.StartRoutine(Throws());
        // The start only reaches the yield, so the exception is thrown while the engine steps the
        // routine, not into the caller of StartRoutine.
        Frames(2);
        Assert.True(r.isDone);
        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.Contains("step failed"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
    }

    [Fact]
    public void An_inactive_host_cannot_start_a_routine()
    {
        var so = new SceneObject("h");
        var host = so.AddComponent<Host>();
        so.SetActive(false);
        var r = host.StartRoutine(Empty());
        Assert.True(r.isDone);
        // An empty iterator that had run would be done as well; the logged error is what shows
        // that the start was refused.
        Assert.Contains(logged, l => l.type == LogType.Error);

        static IEnumerator Empty()
        {
            yield break;
        }
    }
}
