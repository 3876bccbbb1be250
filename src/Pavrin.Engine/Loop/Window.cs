// The native window through Raylib-cs. Every call is a no-op without an open window, so headless runs
// make no GL call. Owns the GL context: opened once by the host, closed at the end of the run.
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

public static class Window
{
    static int _headlessWidth = 1280, _headlessHeight = 720;
    static readonly List<Action> RenderHooks = new();
    static readonly WalkBuffer<Action> HookWalk = new();

    public static bool IsOpen { get; private set; }

    /// <summary>Width of the drawable area in pixels (the configured size when headless).</summary>
    public static int Width => IsOpen ? Raylib.GetScreenWidth() : _headlessWidth;

    public static int Height => IsOpen ? Raylib.GetScreenHeight() : _headlessHeight;

    /// <summary>Colour the frame is cleared to before anything is drawn.</summary>
    public static Color ClearColor { get; set; } = Color.black;

    /// <summary>Sets the size a headless run reports as its screen.</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "size must be above 0");
        _headlessWidth = width;
        _headlessHeight = height;
    }

    /// <summary>Opens the resizable window and its GL context; <paramref name="paced"/> lets the window
    /// wait for the target frame rate after each frame (false for manual-clock runs).</summary>
    public static void Open(int width, int height, string title, bool paced = true)
    {
        if (IsOpen) return;
        PinGraphicsLibraries();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        Session++;
        Paced = paced;
        SetTargetFrameRate(Application.targetFrameRate);
        Log.Info("window opened: " + Width + "x" + Height);
    }

    internal static bool Paced { get; private set; }

    static bool _pinned;
    static IntPtr _display;

    // The window system loads the GL libraries when a window opens and unloads them when the last one
    // closes; loaded again for the next window they may land elsewhere, while the GL loader keeps entry
    // points from the first time, and a later window then calls into memory that is gone. Held open here,
    // they stay where they were for the whole process. So does one connection to the X server: a server
    // may reset itself when its last client goes (virtual displays do), and a window opened in that moment
    // finds no display.
    static unsafe void PinGraphicsLibraries()
    {
        if (_pinned) return;
        _pinned = true;
        foreach (var name in new[] { "libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libEGL.so.1" })
            System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out _);
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11) &&
            System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
            _display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
    }

    /// <summary>Counts the windows opened: GPU objects made in an earlier window died with its context.</summary>
    internal static int Session { get; private set; }

    public static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    internal static void SetTargetFrameRate(int fps)
    {
        if (IsOpen) Raylib.SetTargetFPS(Paced ? Math.Max(fps, 0) : 0);
    }

    internal static bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    internal static bool Focused => !IsOpen || Raylib.IsWindowFocused();

    internal static bool Minimized => IsOpen && Raylib.IsWindowMinimized();

    /// <summary>Adds a drawing step run every frame between clearing and presenting (main thread, window only).</summary>
    public static void AddRenderHook(Action draw) => RenderHooks.Add(draw);

    public static void RemoveRenderHook(Action draw) => RenderHooks.Remove(draw);

    /// <summary>Draws the frame; <paramref name="screenshots"/> are written as PNG files of the window
    /// after everything was drawn and before the frame is presented.</summary>
    internal static void Render(IReadOnlyList<string> screenshots)
    {
        if (!IsOpen) return;
        Raylib.BeginDrawing();
        var (r, g, b, a) = ClearColor.ToBytes();
        Raylib.ClearBackground(new RlColor(r, g, b, a));
        // A hook may add or remove hooks: those added run from the next frame, those removed still run now.
        using (var hooks = HookWalk.Of(RenderHooks))
        {
            foreach (var hook in hooks.items)
            {
                try { hook(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        for (var i = 0; i < screenshots.Count; i++) SaveScreenshot(screenshots[i]);
        Raylib.EndDrawing();
    }

    static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Log.Error("screenshot could not be written: " + full);
            else Log.Info("screenshot saved: " + full);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
