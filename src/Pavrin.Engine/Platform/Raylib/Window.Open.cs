namespace Engine;

// Opening and closing a desktop window by hand (tests, benchmarks): the Raylib backend made, installed
// and disposed for the caller.
public static partial class Window
{
    static RaylibPlatform? _opened;

    /// <summary>Opens a resizable desktop window and makes it the platform; <paramref name="paced"/> lets
    /// it wait for the target frame rate after each frame (false for manual-clock runs). Nothing when
    /// one opened here is open.</summary>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    public static void Open(int width, int height, string title, bool paced = true)
    {
        if (_opened != null) return;
        _opened = RaylibPlatform.Open(width, height, title, paced);
        Platform.Use(_opened);
    }

    /// <summary>Closes the window <see cref="Open"/> opened; the default headless backend takes over.</summary>
    public static void Close()
    {
        _opened?.Dispose();
        _opened = null;
    }
}
