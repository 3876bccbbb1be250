// The window as the engine sees it: the platform's drawable area, the clear colour, the drawing steps
// (render hooks) and the frame's presentation with its screenshots. What a window is belongs to the
// platform: headless, the size is the one set with SetHeadlessSize and nothing is presented; opening a
// desktop window is Window.Open (Platform/Raylib).
namespace Engine;

public static partial class Window
{
    static State S => EngineContext.current.window;
    static List<Action> RenderHooks => S.renderHooks;
    static WalkBuffer<Action> HookWalk => S.hookWalk;

    /// <summary>The drawing steps and the clear colour of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<Action> renderHooks = new();
        public readonly WalkBuffer<Action> hookWalk = new();
        public Color clearColor = Color.black;
    }

    /// <summary>Width of the drawable area in pixels (the configured size when headless).</summary>
    public static int Width => Platform.current.window.width;

    public static int Height => Platform.current.window.height;

    /// <summary>Colour the frame is cleared to before anything is drawn.</summary>
    public static Color ClearColor { get => S.clearColor; set => S.clearColor = value; }

    /// <summary>Sets the size the default headless backend reports as its screen.</summary>
    public static void SetHeadlessSize(int width, int height) => Platform.headless.window.Resize(width, height);

    internal static void SetTargetFrameRate(int fps) => Platform.current.window.SetTargetFrameRate(fps);

    internal static bool CloseRequested => Platform.current.window.closeRequested;

    internal static bool Focused => Platform.current.window.focused;

    internal static bool Minimized => Platform.current.window.minimized;

    /// <summary>Adds a drawing step run every presented frame between clearing and presenting (main thread).</summary>
    public static void AddRenderHook(Action draw) => RenderHooks.Add(draw);

    public static void RemoveRenderHook(Action draw) => RenderHooks.Remove(draw);

    /// <summary>Draws and presents the frame; <paramref name="screenshots"/> are written as PNG files of the
    /// window after everything was drawn and before the frame is presented. False when the platform
    /// presents nothing (no hook ran, no screenshot was taken).</summary>
    internal static bool Render(IReadOnlyList<string> screenshots)
    {
        var window = Platform.current.window;
        if (!window.BeginFrame(ClearColor)) return false;
        // A hook may add or remove hooks: those added run from the next frame, those removed still run now.
        using (var hooks = HookWalk.Of(RenderHooks))
        {
            foreach (var hook in hooks.items)
            {
                try { hook(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        for (var i = 0; i < screenshots.Count; i++) SaveScreenshot(window, screenshots[i]);
        window.EndFrame();
        return true;
    }

    static void SaveScreenshot(IPlatformWindow window, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var pixels = window.ReadFrame(out var width, out var height);
        try
        {
            if (pixels == null) throw new IOException("the frame could not be read back");
            File.WriteAllBytes(full, PngEncoder.Encode(width, height, pixels));
            Log.Info("screenshot saved: " + full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("screenshot could not be written: " + full);
        }
    }
}
