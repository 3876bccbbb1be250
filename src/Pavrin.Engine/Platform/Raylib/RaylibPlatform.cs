// The desktop backend: a resizable window with its GL context, its keyboard, mouse and touch screen,
// the system clipboard and the sound device, all through Raylib-cs. Every call of the solution into the
// window library is in this folder. One window per process at a time; GPU objects belong to the window
// they were made in (its context number) and die with it.
namespace Engine;

/// <summary>The Raylib backend; <see cref="Open"/> makes it with its window, <see cref="Dispose"/> closes the window. Main thread only.</summary>
public sealed class RaylibPlatform : IPlatform
{
    static int _contexts;
    readonly RaylibWindow _window;
    readonly RaylibInput _input = new();
    bool _disposed;

    RaylibPlatform(RaylibWindow window, int context)
    {
        _window = window;
        graphics = new RaylibGraphics(context);
    }

    /// <summary>
    /// Opens the window and its GL context; <paramref name="paced"/> lets the window wait for the target
    /// frame rate after each frame (false for manual-clock runs).
    /// </summary>
    /// <exception cref="InvalidOperationException">The window could not be opened (no display) or one is open already.</exception>
    public static RaylibPlatform Open(int width, int height, string title, bool paced = true)
    {
        var window = RaylibWindow.Open(width, height, title, paced);
        var platform = new RaylibPlatform(window, ++_contexts);
        Log.Info("window opened: " + window.width + "x" + window.height);
        return platform;
    }

    public string name => "raylib";

    public bool isHeadless => false;

    public IPlatformWindow window => _window;

    public IPlatformInput input => _input;

    public IGraphicsDevice graphics { get; }

    public IClipboard clipboard { get; } = new RaylibClipboard();

    public IPlatformCodecs codecs => RaylibCodecs.shared;

    /// <summary>The sound device; null without a reason (nothing to say) where the system has none at all.</summary>
    public IAudioOutput? OpenAudioOutput(out string? error)
    {
        error = null;
        return SoundDevices.MayExist() ? RaylibAudioOutput.TryOpen(out error) : null;
    }

    /// <summary>Closes the window; its GPU objects go with its context. A second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ((RaylibGraphics)graphics).Close();
        _input.Dispose();
        _window.Close();
        Platform.Leave(this);
    }
}
