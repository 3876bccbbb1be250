using Engine;

namespace Pavrin.Player.Hosting;

/// <summary>What `pavrin run` was asked to do, validated.</summary>
public sealed record RunOptions
{
    /// <summary>The app folder: either a build output (package/ and engine/) or a package folder itself.</summary>
    public required string AppDir { get; init; }

    /// <summary>The writable data folder; null for the user's data folder of the app.</summary>
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before the app ends; null runs until the app quits or the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame of the manual clock; null uses the real clock.</summary>
    public double? SecondsPerFrame { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public IReadOnlyList<(string path, int frame)> Screenshots { get; init; } = [];

    public string? LogFile { get; init; }

    /// <summary>Ends the run with exit code 1 when any script error was logged (for an app's test runs).</summary>
    public bool Strict { get; init; }

    /// <summary>Called once the app's scene is loaded, before the first frame, with the loop; what it returns
    /// is disposed when the run ends (a watched run hangs its reloads on the loop this way).</summary>
    public Func<EngineLoop, IDisposable?>? Attach { get; init; }
    /// <summary>Signals listened to since before the run (a watched run's first build); null: the run listens
    /// from its start. The caller disposes them.</summary>
    public StopSignals? Signals { get; init; }

    /// <summary>The height in pixels of the emulated touch keyboard shown while a text field is focused; 0 for none.</summary>
    public int TouchKeyboardHeight { get; init; }
}
