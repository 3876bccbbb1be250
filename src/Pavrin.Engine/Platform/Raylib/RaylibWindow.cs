using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

/// <summary>The native window: size, title, close request, focus, pacing, presenting and read-back.</summary>
internal sealed class RaylibWindow : IPlatformWindow
{
    static bool _open;
    static bool _pinned;
    static IntPtr _display;
    readonly bool _paced;
    string _title;
    bool _closed;

    RaylibWindow(string title, bool paced)
    {
        _title = title;
        _paced = paced;
    }

    public static RaylibWindow Open(int width, int height, string title, bool paced)
    {
        if (_open) throw new InvalidOperationException("a window is open already");
        PinGraphicsLibraries();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        return new RaylibWindow(title, paced);
    }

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

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Raylib.CloseWindow();
        _open = false;
    }

    public int width => _closed ? 0 : Raylib.GetScreenWidth();

    public int height => _closed ? 0 : Raylib.GetScreenHeight();

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "size must be above 0");
        if (!_closed) Raylib.SetWindowSize(width, height);
    }

    public string title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            if (!_closed) Raylib.SetWindowTitle(_title);
        }
    }

    public bool closeRequested => !_closed && Raylib.WindowShouldClose();

    public bool focused => _closed || Raylib.IsWindowFocused();

    public bool minimized => !_closed && Raylib.IsWindowMinimized();

    public void SetTargetFrameRate(int fps)
    {
        if (!_closed) Raylib.SetTargetFPS(_paced ? Math.Max(fps, 0) : 0);
    }

    public bool BeginFrame(Color clear)
    {
        if (_closed) return false;
        Raylib.BeginDrawing();
        var (r, g, b, a) = clear.ToBytes();
        ColorClear.Clear(new RlColor(r, g, b, a));
        return true;
    }

    public void EndFrame()
    {
        if (!_closed) Raylib.EndDrawing();
    }

    public unsafe byte[]? ReadFrame(out int width, out int height)
    {
        width = height = 0;
        if (_closed) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            width = image.Width;
            height = image.Height;
            return new ReadOnlySpan<byte>(image.Data, checked(width * height * 4)).ToArray();
        }
        finally { if (image.Data != null) Raylib.UnloadImage(image); }
    }
}
