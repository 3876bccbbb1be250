/*
 * Checks the script coroutine scheduler frame by frame, with a manual clock that advances 1/30 s
 * per step. Scripts call mark, which appends a label and the current frame number to a global
 * table; Run executes the script at frame 0, steps the loop and returns the marks in order.
 */
using Engine;

namespace Pavrin.Lua.Tests.Scripts;

public sealed class CoroutineTests : LuaFixture
{
    readonly EngineLoop _loop;

    public CoroutineTests()
    {
        _loop = new(new ManualClock(1 / 30.0));
        new SceneObject("lua").AddComponent<LuaLooper>().luaState = Lua;
        Lua.DoStringOrThrow("marks = {} function mark(s) marks[#marks + 1] = s .. '@' .. Engine.Time.frameCount end");
    }

    object?[] Run(int frames, string script)
    {
        Lua.DoStringOrThrow(script);
        for (var i = 0; i < frames; i++) _loop.Step();
        return Lua.DoStringOrThrow("return unpack(marks)");
    }

    [Fact]
    public void StepResumesAfterThatManyFrames()
    {
        // The start runs at once in frame 0; step() resumes in frame 1, and step(3) in frame 1 + 3
        // = 4.
        Assert.Equal(["start@0", "one@1", "three@4"], Run(6,
            "coroutine.start(function() mark('start') coroutine.step() mark('one') coroutine.step(3) mark('three') end)"));
    }

    [Fact]
    public void WaitResumesOnceTheFrameTimeHasPassed()
    {
        // The first frame has no elapsed time; then 1/30 s each: 0.1 s is reached in frame 4.
        Assert.Equal(["a@0", "b@4", "c@5"], Run(8,
            "coroutine.start(function(x) mark(x) coroutine.wait(0.1) mark('b') coroutine.wait(0) mark('c') end, 'a')"));
    }

    [Fact]
    public void AStoppedCoroutineIsNeverResumed()
    {
        // Five frames go well past frame 2, where step(2) would have resumed.
        Assert.Equal(["x@0"], Run(5, "co = coroutine.start(function() mark('x') coroutine.step(2) mark('y') end) coroutine.stop(co)"));
    }

    [Fact]
    public void StartedInsideAFrameItWaitsFromTheNextOne()
    {
        Assert.Equal(["in@1", "out@2"], Run(3,
            "UpdateBeat:Add(function() if Engine.Time.frameCount == 1 then coroutine.start(function() mark('in') coroutine.step() mark('out') end) end end)"));
    }

    [Fact]
    public void ErrorsInsideACoroutineAreLoggedWithItsTraceback()
    {
        // The error is raised during a loop step, so it reaches the log and does not throw out of
        // Run.
        Run(3, "coroutine.start(function() coroutine.step() error('inside') end)");
        var error = Assert.Single(Errors);
        Assert.Contains("inside", error);
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void WaitingOutsideACoroutineIsAnError()
    {
        Assert.Contains("inside a coroutine", Fails("coroutine.wait(1)"));
    }
}
