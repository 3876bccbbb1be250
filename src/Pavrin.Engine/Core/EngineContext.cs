namespace Engine;

/// <summary>
/// The whole state of one engine run: the scene and its frame lists, the clock's values, the log's sinks
/// and handlers, preferences, input, tweens, routines, audio, queued messages, work in flight, the
/// platform in use, open bundles, the render lists and caches. The engine's static members
/// (<see cref="Time.deltaTime"/>, <see cref="Log.Info"/>, <see cref="Scene"/> …) read and write the
/// state of <see cref="current"/>.
/// <para>Lifecycle: a host calls <see cref="Open"/> once before it builds anything and disposes the
/// context at the end of its run; a test fixture does the same around each test, so tests with their own
/// contexts share nothing and may run side by side.</para>
/// <para>Threads: the current context flows with the execution context (an <see cref="AsyncLocal{T}"/>):
/// tasks, thread-pool items, awaited continuations, timers and threads started from a flow see the
/// context that flow had. Code entered from a thread the runtime did not start from such a flow (a native
/// callback) sees the process's own context, or runs with a captured one through <see cref="Run"/>.</para>
/// </summary>
public sealed class EngineContext : IDisposable
{
    // The flow's context, mirrored into a thread-static field whenever it changes on a thread (set here, or
    // the thread taking up another flow): the engine reads it per object and per quad, and a thread-static
    // read is much cheaper than the execution context's lookup.
    static readonly AsyncLocal<EngineContext?> Flow = new(static change => _onThread = change.CurrentValue);
    [ThreadStatic] static EngineContext? _onThread;
    static readonly Lazy<EngineContext> Process = new(() => new EngineContext(null));
    readonly EngineContext? _previous;
    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _services = new();
    bool _disposed;

    EngineContext(EngineContext? previous)
    {
        _previous = previous;
        platform = headless;
    }

    /// <summary>
    /// The context of this flow: the one last opened on it (or on the flow that started it), else the
    /// process's own. Under <see cref="requireOpen"/> a flow without one is an error.
    /// </summary>
    public static EngineContext current
    {
        get => _onThread ?? WithoutOwn();
    }

    static EngineContext WithoutOwn()
    {
        if (requireOpen) throw new InvalidOperationException("no engine context is open on this flow");
        return Process.Value;
    }

    /// <summary>True when this flow has a context of its own (not the process's).</summary>
    public static bool isOpen => Flow.Value != null;

    /// <summary>
    /// When true, reaching the engine's state from a flow that has not opened a context throws instead of
    /// falling back to the process's context. Test assemblies that run tests side by side set it, so
    /// that a test sharing state by accident fails at once instead of now and then.
    /// </summary>
    public static bool requireOpen { get; set; }

    /// <summary>A fresh context, current from now on for this flow and the work it starts; disposing it
    /// makes the one before it current again.</summary>
    public static EngineContext Open()
    {
        var c = new EngineContext(Flow.Value);
        Flow.Value = c;
        return c;
    }

    /// <summary>Runs <paramref name="action"/> with this context current (for threads that did not
    /// inherit it), then restores the calling flow's context.</summary>
    public void Run(Action action)
    {
        var before = Flow.Value;
        Flow.Value = this;
        try { action(); }
        finally { Flow.Value = before; }
    }

    /// <summary>
    /// A per-context instance of <typeparamref name="T"/>, made on first use (two threads asking at once
    /// get the same one): the home of per-run state that has no field here, such as that of the layers
    /// above the engine, so that it too is one per run. Any thread.
    /// </summary>
    public T Service<T>() where T : class, new() =>
        (T)_services.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>
    /// Ends the run of this context: the scene is destroyed (with its notifications), bundles unloaded,
    /// the audio output closed, pooled render textures released and the log file closed. The context
    /// that was current before <see cref="Open"/> is current again on this flow.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Run(static () =>
        {
            Scene.Clear();
            Bundle.UnloadAllBundles(true);
            Tweens.Clear();
            Audio.Reset();
            RenderTexture.ResetPool();
            MessageDelivery.Clear();
            Log.SetFile(null);
        });
        if (ReferenceEquals(Flow.Value, this)) Flow.Value = _previous;
    }

    // The state of each subsystem, read by its static members.
    internal readonly Time.State time = new();
    internal readonly Application.State application = new();
    internal readonly AppFolders.State folders = new();
    internal readonly Log.State log = new();
    internal readonly Preferences.State preferences = new();
    internal readonly Scene.State scene = new();
    internal readonly Input.State input = new();
    internal readonly Input.Simulated.State simulated = new();
    internal readonly Tweens.State tweens = new();
    internal readonly Routines.State routines = new();
    internal readonly Audio.State audio = new();
    internal readonly AudioListener.Shared listener = new();
    internal readonly MessageDelivery.State messages = new();
    internal readonly InFlight localWork = new();
    internal readonly InFlight networkWork = new();
    internal readonly Window.State window = new();
    internal readonly HeadlessPlatform headless = new();
    internal IPlatform platform;
    internal readonly Bundle.Registry bundles = new();
    internal readonly BuiltInAssets.State builtIns = new();
    internal readonly ObjectTemplate.Shared templates = new();
    internal readonly Camera.Shared cameras = new();
    internal readonly Canvas.Shared canvases = new();
    internal readonly Renderer.Shared renderers = new();
    internal readonly Graphic.Shared graphics = new();
    internal readonly GraphicRaycaster.Shared raycasters = new();
    internal readonly EventSystem.Shared eventSystems = new();
    internal readonly TextField.Shared textFields = new();
    internal readonly TouchScreenKeyboard.State touchKeyboard = new();
    internal readonly QuadBatch.State quadBatch = new();
    internal readonly ShaderBinding.State shaderBinding = new();
    internal readonly RenderTexture.Pool renderTextures = new();
    internal readonly Shader.Shared shaders = new();
    internal readonly SortingLayer.State sortingLayers = new();
    internal readonly Font.Shared fonts = new();
    internal readonly Texture2D.Shared textures = new();
    internal readonly Physics2D.State physics = new();
    internal readonly Network.State network = new();
    internal readonly VideoPlayer.Shared videos = new();
}
