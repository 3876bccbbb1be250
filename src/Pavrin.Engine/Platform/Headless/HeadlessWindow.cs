namespace Engine;

/// <summary>A window that is only a size: always focused, never closed. It presents nothing, or, made to
/// draw frames, lets the drawing step run every frame with nothing to show for it (no read-back).</summary>
internal sealed class HeadlessWindow : IPlatformWindow
{
    readonly bool _drawFrames;

    public HeadlessWindow(int width, int height, bool drawFrames)
    {
        Resize(width, height);
        _drawFrames = drawFrames;
    }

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

    public bool BeginFrame(Color clear) => _drawFrames;

    public void EndFrame() { }

    public byte[]? ReadFrame(out int width, out int height)
    {
        width = height = 0;
        return null;
    }
}
