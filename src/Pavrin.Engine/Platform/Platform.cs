namespace Engine;

/// <summary>
/// The device backend the engine context runs on: <see cref="headless"/> until a host installs another
/// (the loop's constructor installs the one it is given). Main thread only.
/// </summary>
public static class Platform
{
    /// <summary>The context's default backend: no window, the size <see cref="Window.SetHeadlessSize"/> set.</summary>
    public static HeadlessPlatform headless => EngineContext.current.headless;

    static IPlatform _current { get => EngineContext.current.platform; set => EngineContext.current.platform = value; }

    /// <summary>The backend in use.</summary>
    public static IPlatform current => _current;

    /// <summary>
    /// Makes <paramref name="platform"/> the backend from now on and applies the target frame rate to its
    /// window. The previous one is not disposed: its host owns it.
    /// </summary>
    public static void Use(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (ReferenceEquals(platform, _current)) return;
        _current = platform;
        platform.window.SetTargetFrameRate(Application.targetFrameRate);
    }

    /// <summary>Goes back to the default headless backend if <paramref name="platform"/> is the one in use
    /// (its host is disposing it).</summary>
    public static void Leave(IPlatform platform)
    {
        if (ReferenceEquals(platform, _current)) _current = headless;
    }
}
