// The headless backend: no window, no GL, no sound device. Its window is a size; its GPU keeps nothing
// on a device (textures stay on the CPU). By default it presents no frames, so the drawing step does not
// run; made with drawFrames, it runs the drawing step every frame into a GPU that hands out handles and
// counts the uploads, draw calls and quads it is asked for (a headless check of what would be drawn); its input has no device of its
// own (its event queue stays empty unless a test fills it; the simulated input goes on top); its clipboard lives in memory; its sound goes to the silent
// sink. The CPU codecs are the media library's, which need no window.
namespace Engine;

/// <summary>A backend without a device, for tests, CI runs and <c>--headless</c>. Main thread only.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    /// <param name="width">the drawable area's width in pixels</param>
    /// <param name="height">its height</param>
    /// <param name="drawFrames">run the drawing step every frame and count what it asks of the GPU
    /// (<see cref="graphics"/>); off, frames present nothing and the GPU keeps nothing</param>
    public HeadlessPlatform(int width = 1280, int height = 720, bool drawFrames = false)
    {
        window = new HeadlessWindow(width, height, drawFrames);
        graphics = new HeadlessGraphics(drawFrames);
    }

    public string name => "headless";

    public bool isHeadless => true;

    public IPlatformWindow window { get; }

    IPlatformInput IPlatform.input => input;

    /// <summary>The device's event queue: keys and buttons put here arrive as a window system's would.</summary>
    public HeadlessInput input { get; } = new();

    IGraphicsDevice IPlatform.graphics => graphics;

    /// <summary>The counting GPU: what the drawing step asked of it.</summary>
    public HeadlessGraphics graphics { get; }

    public IClipboard clipboard { get; } = new MemoryClipboard();

    public IPlatformCodecs codecs => RaylibCodecs.shared;

    public IAudioOutput? OpenAudioOutput(out string? error)
    {
        error = null;
        return new SilentAudioOutput();
    }

    public void Dispose() => Platform.Leave(this);
}
