namespace Engine;

/// <summary>
/// The main loop: one <see cref="Step"/> is one frame, in this order: time, focus, input, queued messages,
/// starts, fixed steps (fixed updates, then the physics step), the UI step, updates, routine steps, late updates, audio, drawing (and screenshots), deferred
/// destructions. The clock decides what "real time" is (wall clock, or a manual step per frame), the
/// platform what device the frame runs on, the options how deterministic the run is.
/// Main thread only; one loop at a time in an engine context (each context has its own scene, clock and
/// platform: loops of different contexts may run on different threads).
/// </summary>
public sealed class EngineLoop
{
    readonly Dictionary<int, List<string>> _screenshots = new();
    double _lastFrameStart = double.NaN;
    double _fixedAccumulator;
    bool _focused = true, _paused;
    bool _shutDown;
    bool _warnedHeadlessShot;

    /// <summary>A loop on the platform in use (<see cref="Platform.current"/>, which may change while it
    /// runs: a window opened later is drawn into), as a user's run.</summary>
    public EngineLoop(IClock clock) : this(clock, null, LoopOptions.Interactive) { }

    /// <summary>A loop on the platform in use, run as <paramref name="options"/> say.</summary>
    public EngineLoop(IClock clock, LoopOptions options, IClock? wallClock = null) : this(clock, null, options, wallClock) { }

    /// <summary>A loop on <paramref name="platform"/> (installed as <see cref="Platform.current"/>; null: the
    /// one in use), run as <paramref name="options"/> say. The host keeps owning the platform.</summary>
    /// <param name="clock">the clock of the frames</param>
    /// <param name="platform">the platform to run on; null: the one in use</param>
    /// <param name="options">the run policy</param>
    /// <param name="wallClock">the clock of <see cref="Time.wallClockTime"/>; by default a wall clock of its
    /// own. A test that steps time-outs against a peer frame by frame passes its manual frame clock here
    /// too.</param>
    public EngineLoop(IClock clock, IPlatform? platform, LoopOptions options, IClock? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        this.options = options;
        this.wallClock = wallClock ?? new StopwatchClock(pace: false);
        if (platform != null) Platform.Use(platform);
        Time.Reset();
        Time.Clock = clock;
        Time.WallClock = this.wallClock;
        Audio.silentOutput = options.silentAudio;
    }

    public IClock clock { get; }

    /// <summary>The clock of <see cref="Time.wallClockTime"/>.</summary>
    public IClock wallClock { get; }

    public LoopOptions options { get; }

    /// <summary>Time spent inside frames (everything but the clock's pacing), summed over the run.</summary>
    public TimeSpan frameWorkTime => TimeSpan.FromTicks(_workTicks * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency);

    long _workTicks;

    /// <summary>How long a manual-clock frame waits at most for local reads in flight.</summary>
    static readonly TimeSpan LocalWorkBudget = TimeSpan.FromSeconds(5);

    /// <summary>How long a manual-clock frame waits at most for network requests in flight, when the wall
    /// clock is not the manual one.</summary>
    static readonly TimeSpan NetworkWorkBudget = TimeSpan.FromMilliseconds(20);

    /// <summary>Raised after each frame with its frame number.</summary>
    public event Action<int>? frameEnded;

    /// <summary>Asks for a PNG of the window at the end of drawing of that frame (frames count from 1).</summary>
    public void RequestScreenshot(string path, int frame)
    {
        if (!_screenshots.TryGetValue(frame, out var list)) _screenshots[frame] = list = new List<string>();
        list.Add(path);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run (when given), the app quits or the window closes.</summary>
    public int Run(int? frames = null)
    {
        var ran = 0;
        while (!Application.isQuitting && (frames == null || ran < frames))
        {
            Step();
            ran++;
            if (Window.CloseRequested) Application.Quit();
        }
        return ran;
    }

    public void Step()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var now = clock.Now;
        var unscaled = double.IsNaN(_lastFrameStart) ? 0 : Math.Max(0, now - _lastFrameStart);
        _lastFrameStart = now;
        Time.frameCount++;
        Time.unscaledDeltaTime = (float)unscaled;
        Time.deltaTime = (float)Math.Min(unscaled, Time.maximumDeltaTime) * Time.timeScale;
        Time.unscaledTime += Time.unscaledDeltaTime;
        Time.time += Time.deltaTime;

        PollFocus();
        Input.BeginFrame();
        MessageDelivery.DeliverPending();
        Scene.RunStarts();
        RunFixedSteps();
        UIFrame.Run();
        Scene.RunUpdates();
        Routines.RunPass();
        Tweens.Tick();
        Scene.RunLateUpdates();
        Audio.Tick(unscaled);
        Draw();
        Scene.ProcessDestroys();
        Scene.CompactLists();
        frameEnded?.Invoke(Time.frameCount);
        // In a deterministic run, local reads begun in this frame finish before the next one begins, and
        // requests to servers on the wall clock get a little of its time (a pacing, not frame work).
        if (options.waitForLocalReads) LocalWork.WaitIdle(LocalWorkBudget);
        _workTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        if (options.waitForNetwork && !ReferenceEquals(wallClock, clock)) NetworkWork.WaitIdle(NetworkWorkBudget);
        clock.EndFrame();
    }

    void RunFixedSteps()
    {
        if (Time.fixedDeltaTime <= 0) return;
        _fixedAccumulator += Time.deltaTime;
        var steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime && steps < 8)
        {
            Scene.RunFixedUpdates();
            Physics2D.FixedStep(Time.fixedDeltaTime);
            _fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0; // a long stall does not snowball into more catch-up
    }

    void PollFocus()
    {
        var focused = Window.Focused;
        if (focused != _focused)
        {
            _focused = focused;
            Application.isFocused = focused;
            Scene.Broadcast(c => c.OnApplicationFocus(focused));
        }
        var paused = Window.Minimized;
        if (paused != _paused)
        {
            _paused = paused;
            Scene.Broadcast(c => c.OnApplicationPause(paused));
        }
    }

    /// <summary>Simulates a focus change (tests, and hosts that learn of focus elsewhere).</summary>
    public void SetFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        Application.isFocused = focused;
        Scene.Broadcast(c => c.OnApplicationFocus(focused));
    }

    void Draw()
    {
        _screenshots.Remove(Time.frameCount, out var shots);
        if (Window.Render(shots ?? (IReadOnlyList<string>)Array.Empty<string>())) return;
        if (shots != null && !_warnedHeadlessShot)
        {
            _warnedHeadlessShot = true;
            Log.Warning("screenshots need a window; none is taken in a headless run");
        }
    }

    /// <summary>Ends the run: the quit notification to every live component, then the whole scene is destroyed.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Scene.Broadcast(static c => c.OnApplicationQuit());
        Scene.Clear();
        Bundle.UnloadAllBundles(true);
        Audio.Shutdown();
    }
}
