// The platform seam: everything the engine needs of a device, behind one contract. The window and its
// presentation, input sampling, the GPU, the clipboard, the CPU codecs of the media library (images,
// sound files, font glyphs) and the sound output. Two backends implement it: Raylib/ (a desktop window
// through Raylib-cs; the only code of the solution that calls the window library) and Headless/ (no
// window and no GL: textures stay on the CPU, GPU requests are refused and counted, input is the
// simulated one, an in-memory clipboard, the silent sink). The host picks one once and hands it to the
// loop with the clock (EngineLoop's constructor); the rest of the engine reaches it through
// Platform.current and never asks which one it is. The seam does not hold engine state: scenes, the
// batch, materials and the mixer stay where they are and ask the platform for device work only.
namespace Engine;

/// <summary>
/// One device backend. Made by the host, installed with <see cref="Platform.Use"/> (the loop's
/// constructor does it) and disposed by the host when the run ends. Main thread only.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>A short name for the log ("raylib", "headless").</summary>
    string name { get; }

    /// <summary>True when the backend has no window: it presents nothing and has no devices of its own
    /// (what scripts read as <c>Application.isHeadless</c>).</summary>
    bool isHeadless { get; }

    IPlatformWindow window { get; }

    IPlatformInput input { get; }

    IGraphicsDevice graphics { get; }

    IClipboard clipboard { get; }

    IPlatformCodecs codecs { get; }

    /// <summary>
    /// Opens the sound output this device plays through; null, with the reason, when it has none that
    /// opens (the audio system then falls back to the silent sink and says so). The caller owns it.
    /// </summary>
    IAudioOutput? OpenAudioOutput(out string? error);
}
