/*
 * Checks the engine loop frame by frame: how time advances, how often components are updated, when
 * a run stops, and when posted messages and local reads arrive. The fixture's loop runs on a
 * manual clock, so a frame advances time by a fixed step however long it really takes. Expected
 * times follow from the number of frames alone.
 */
using Engine;

namespace Pavrin.Engine.Tests.Loop;

public class LoopTests : EngineFixture
{
    sealed class Counter : Component
    {
        public int fixedSteps, updates;
        protected internal override void FixedUpdate() => fixedSteps++;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Its methods are never called directly here; posted messages find them by name.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> got = new();
        public void NativeSendMessage(string message) => got.Add(message);
        public void NoArgument() => got.Add("none");
    }

    [Fact]
    public void The_manual_clock_steps_time_by_its_step_and_never_by_the_wall_clock()
    {
        Frames(1);
        // The first frame has a delta of zero. That is why 31 frames make 30 steps of 1/30 s, so
        // Time.time is 1.0, while realtimeSinceStartup counts all 31.
        Assert.Equal((1, 0f), (Time.frameCount, Time.deltaTime));
        Frames(30);
        Assert.Equal(31, Time.frameCount);
        Assert.Equal(1 / 30f, Time.deltaTime, 5);
        Assert.Equal(1.0f, Time.time, 3);
        Assert.Equal(31 / 30f, Time.realtimeSinceStartup, 3);

        Time.timeScale = 0.5f;
        Frames(1);
        // Half speed halves the scaled step, 1/30 × 0.5 = 1/60, and leaves the unscaled one alone.
        Assert.Equal(1 / 60f, Time.deltaTime, 5);
        Assert.Equal(1 / 30f, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void Beside_the_manual_clock_wall_clock_time_follows_the_wall()
    {
        clock.SecondsPerFrame = 10;
        var wallStart = Time.wallClockTime;
        Frames(5);
        Assert.Equal(50f, Time.realtimeSinceStartup, 3);
        // Five frames claim 50 seconds, yet hardly any real time has passed. The upper bound
        // leaves room for a slow machine.
        Assert.InRange(Time.wallClockTime - wallStart, 0, 5);

        Thread.Sleep(300);
        Assert.InRange(Time.wallClockTime - wallStart, 0.3, 5.3);
        // The sleep moved only the wall clock; without a frame the manual one stands still.
        Assert.Equal(50f, Time.realtimeSinceStartup, 3);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        Frames(31); // one second of scaled time after the first frame
        Assert.Equal(31, c.updates);
        // About 50 steps in one second means a fixed step near 0.02 s. Rounding in the summed time
        // may leave the last one out, so 49 passes too.
        Assert.InRange(c.fixedSteps, 49, 50);
    }

    [Fact]
    public void Run_stops_after_the_frame_budget_or_a_quit()
    {
        Assert.Equal(5, loop.Run(5));
        var quitter = new SceneObject("q").AddComponent<Counter>();
        Application.Quit();
        // The quit is already pending, so the run ends before its first frame and the new
        // component gets no update.
        Assert.Equal(0, loop.Run(5));
        Assert.Equal(0, quitter.updates);
    }

    [Fact]
    public void Posted_messages_reach_the_named_object_at_the_next_frame()
    {
        var r = new SceneObject("NativeManager").AddComponent<Receiver>();
        MessageDelivery.Post("NativeManager", "NativeSendMessage", "73");
        // A method without parameters can be a target as well; the message's text is then dropped.
        MessageDelivery.Post("NativeManager", "NoArgument", "ignored");
        MessageDelivery.Post("Nobody", "NativeSendMessage", "30$x");
        Assert.Empty(r.got);
        Frames(1);
        Assert.Equal(["73", "none"], r.got);
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("Nobody"));
    }

    [Fact]
    public void Under_the_manual_clock_local_reads_finish_before_the_next_frame()
    {
        var dir = Directory.CreateTempSubdirectory("pavrin-local-").FullName;
        try
        {
            var file = Path.Combine(dir, "big.bytes");
            // 8 << 20 is 8 MiB, enough for the read to take noticeable time, yet a single frame
            // has to be enough to finish it.
            File.WriteAllBytes(file, new byte[8 << 20]);
            Frames(1);
            var request = WebRequest.Get("file://" + file);
            var operation = request.SendWebRequest();
            Frames(1);
            Assert.True(operation.isDone);
            Assert.Null(request.error);
            request.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_headless_screenshot_request_is_a_warning_not_a_failure()
    {
        loop.RequestScreenshot(Path.Combine(Path.GetTempPath(), "never.png"), 2);
        Frames(3);
        Assert.Single(logged, l => l.type == LogType.Warning && l.text.Contains("screenshot"));
    }
}
