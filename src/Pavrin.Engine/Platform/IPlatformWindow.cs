namespace Engine;

/// <summary>
/// The window and its presentation. Sizes are pixels of the drawable area. A frame is presented between
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/>; a backend with nothing to present returns false
/// from BeginFrame and the frame's drawing step is skipped. Main thread only.
/// </summary>
public interface IPlatformWindow
{
    int width { get; }

    int height { get; }

    /// <summary>Asks for a new size of the drawable area (a resizable window may be resized by the user too).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is 0 or less.</exception>
    void Resize(int width, int height);

    string title { get; set; }

    /// <summary>True once the user asked to close the window (the loop then ends the run).</summary>
    bool closeRequested { get; }

    bool focused { get; }

    bool minimized { get; }

    /// <summary>Paces presented frames to <paramref name="fps"/> (0 or less: as fast as it can), unless the
    /// backend was made unpaced.</summary>
    void SetTargetFrameRate(int fps);

    /// <summary>Starts a presented frame cleared to <paramref name="clear"/>; false when this backend
    /// presents nothing (then EndFrame is not called).</summary>
    bool BeginFrame(Color clear);

    /// <summary>Presents the frame begun by <see cref="BeginFrame"/>, and takes the next input events.</summary>
    void EndFrame();

    /// <summary>The drawn frame read back before it is presented: RGBA, row 0 at the top; null when it
    /// cannot be read. Only between BeginFrame and EndFrame.</summary>
    byte[]? ReadFrame(out int width, out int height);
}
