namespace Engine;

/// <summary>A window that is only a size: always focused, never closed, presents nothing.</summary>
internal sealed class HeadlessWindow : IPlatformWindow
{
    public HeadlessWindow(int width, int height) => Resize(width, height);

    public int width { get; private set; }

    public int height { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "size must be above 0");
        this.width = width;
        this.height = height;
    }

    public string title { get; set; } = string.Empty;

    public bool closeRequested => false;

    public bool focused => true;

    public bool minimized => false;

    public void SetTargetFrameRate(int fps) { }

    public bool BeginFrame(Color clear) => false;

    public void EndFrame() { }

    public byte[]? ReadFrame(out int width, out int height)
    {
        width = height = 0;
        return null;
    }
}
