/*
 * Checks that engine state belongs to the current EngineContext, that the context follows work
 * onto other threads, and that contexts nest. Every test runs inside an outer context opened with
 * the test instance and disposed after it. Some open a second one and check that disposing it
 * brings the outer one back with its log handlers, time scale, scene and preferences intact. The
 * static engine classes are used throughout, since they are what must resolve to the current
 * context.
 */
using Engine;
using EngineScene = global::Engine.Scene;

namespace Pavrin.Engine.Tests.Core;

/// <summary>Each engine context holds a run's state apart from every other; work started from a context
/// finds it on any thread; a thread outside every flow finds none until it runs one.</summary>
public sealed class EngineContextTests : IDisposable
{
    /// <summary>
    /// Opened as the instance is built, so it is already current when the test method starts.
    /// </summary>
    readonly EngineContext _outer = EngineContext.Open();

    public void Dispose() => _outer.Dispose();

    sealed class Farewell : Component
    {
        /// <summary>
        /// Static, so it is shared by all instances and outlives a context; the test that reads it
        /// clears it first.
        /// </summary>
        public static readonly List<string> said = new();

        protected internal override void OnDestroy() => said.Add(name);
    }

    [Fact]
    public void A_context_opened_inside_another_starts_fresh_and_leaves_the_outer_one_as_it_was()
    {
        var outerLines = new List<string>();
        Log.messageReceived += (text, _, _) => outerLines.Add(text);
        Time.timeScale = 0.5f;
        new SceneObject("outer object");
        Preferences.SetInt("outer key", 1);

        // The inner context must be disposed before the outer checks, which is why they stand
        // after this block.
        using (var inner = EngineContext.Open())
        {
            Assert.Same(inner, EngineContext.current);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(0, EngineScene.rootCount);
            Assert.False(Preferences.HasKey("outer key"));
            var innerLines = new List<string>();
            Log.messageReceived += (text, _, _) => innerLines.Add(text);
            Log.Info("inside");
            Assert.Equal(["inside"], innerLines);
        }

        Assert.Same(_outer, EngineContext.current);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal("outer object", Assert.Single(EngineScene.roots).name);
        Assert.Equal(1, Preferences.GetInt("outer key"));
        Log.Info("outside");
        // Only this line may appear: "inside" was logged in the inner context and must not reach
        // the outer handler.
        Assert.Equal(["outside"], outerLines);
    }

    public static TheoryData<string> Ways => new() { "task", "thread pool", "thread", "await" };

    [Theory]
    [MemberData(nameof(Ways))]
    public async Task Work_started_from_a_context_finds_it_on_its_thread(string way)
    {
        var lines = new List<string>();
        // The handler may run on another thread than the test, so both the adding and the later
        // reading take the lock.
        Log.messageReceived += (text, _, _) => { lock (lines) lines.Add(text); };
        EngineContext? seen = null;
        void Work()
        {
            seen = EngineContext.current;
            Log.Info("from " + way);
        }

        switch (way)
        {
            case "task":
                await Task.Run(Work);
                break;
            case "thread pool":
                // QueueUserWorkItem returns nothing to wait on, so the completion source signals
                // the end, with a limit of 10 seconds.
                var done = new TaskCompletionSource();
                ThreadPool.QueueUserWorkItem(_ => { Work(); done.SetResult(); });
                await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
                break;
            case "thread":
                var thread = new Thread(Work);
                thread.Start();
                thread.Join();
                break;
            case "await":
                // The delay and the yield come before Work, so the context must survive the
                // resumption of an async method, not just its start.
                await Task.Run(async () =>
                {
                    await Task.Delay(10);
                    await Task.Yield();
                    Work();
                });
                break;
        }

        Assert.Same(_outer, seen);
        lock (lines) Assert.Equal(["from " + way], lines);
    }

    [Fact]
    public void A_thread_outside_every_flow_finds_no_context_until_it_runs_one()
    {
        var outcome = new List<string>();
        // Results are gathered in a list and compared after Join, because an assertion failing on
        // this thread would be an unhandled exception there and not a test failure.
        var thread = new Thread(() =>
        {
            outcome.Add("open: " + EngineContext.isOpen);
            outcome.Add(Record.Exception(() => EngineContext.current)?.GetType().Name ?? "no error");
            // Run makes the context current for the length of the callback only; the next entry
            // shows that the thread has none again.
            _outer.Run(() => outcome.Add("in run: " + ReferenceEquals(EngineContext.current, _outer)));
            outcome.Add("after run, open: " + EngineContext.isOpen);
        });
        // A thread takes the flow it is started from: started without one, it stands for a native callback.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();

        Assert.Equal(["open: False", nameof(InvalidOperationException), "in run: True", "after run, open: False"], outcome);
    }

    [Fact]
    public void Disposing_a_context_destroys_its_scene_and_makes_the_one_before_current()
    {
        // Entries from an earlier context's disposal could still be in the static list.
        Farewell.said.Clear();
        new SceneObject("kept outside").AddComponent<Farewell>();
        var inner = EngineContext.Open();
        new SceneObject("made inside").AddComponent<Farewell>();
        var parent = new SceneObject("parent inside");
        // Puts the child under its parent, so the scene being destroyed holds a hierarchy and not
        // just single roots.
        new SceneObject("child inside").transform.SetParent(parent.transform, false);
        parent.AddComponent<Farewell>();

        inner.Dispose();

        // Objects go in the order they were made, and the one in the outer context is untouched.
        Assert.Equal(["made inside", "parent inside"], Farewell.said);
        Assert.Same(_outer, EngineContext.current);
        Assert.Equal("kept outside", Assert.Single(EngineScene.roots).name);
        inner.Dispose(); // a second time changes nothing
        Assert.Same(_outer, EngineContext.current);
    }
}
