// The headless backend: no window, no GL, no sound device. Its window is a size; its GPU refuses to
// keep objects (textures stay on the CPU) and counts what it is asked; its input has no device of its
// own (its event queue stays empty unless a test fills it; the simulated input goes on top); its clipboard lives in memory; its sound goes to the silent
// sink. The CPU codecs are the media library's, which need no window.
namespace Engine;

/// <summary>A backend without a device, for tests, CI runs and <c>--headless</c>. Main thread only.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(int width = 1280, int height = 720)
    {
        window = new HeadlessWindow(width, height);
    }

    public string name => "headless";

    public bool isHeadless => true;

    public IPlatformWindow window { get; }

    IPlatformInput IPlatform.input => input;

    /// <summary>The device's event queue: keys and buttons put here arrive as a window system's would.</summary>
    public HeadlessInput input { get; } = new();

    public IGraphicsDevice graphics { get; } = new HeadlessGraphics();

    public IClipboard clipboard { get; } = new MemoryClipboard();

    public IPlatformCodecs codecs => RaylibCodecs.shared;

    public IAudioOutput? OpenAudioOutput(out string? error)
    {
        error = null;
        return new SilentAudioOutput();
    }

    public void Dispose() => Platform.Leave(this);
}
