namespace Pavrin.Player.AppTests;

/// <summary>What one test process does: list the tests of <see cref="ListFiles"/>, or run the test
/// <see cref="TestName"/> of <see cref="TestFile"/>, in the built app <see cref="AppDir"/>.</summary>
internal sealed record CaseOptions
{
    /// <summary>The app's source tree; test files and reference images are read from its "tests" folder.</summary>
    public required string Source { get; init; }

    /// <summary>The build of <see cref="Source"/>.</summary>
    public required string AppDir { get; init; }

    /// <summary>A data folder of this process alone.</summary>
    public required string DataDir { get; init; }

    /// <summary>Where the outcome is written (JSON, <see cref="CaseResult"/>).</summary>
    public required string ResultFile { get; init; }

    /// <summary>The whole log of the run.</summary>
    public required string LogFile { get; init; }

    /// <summary>The test files to list (paths relative to <see cref="Source"/>); empty when a test runs.</summary>
    public IReadOnlyList<string> ListFiles { get; init; } = [];

    /// <summary>The test file (relative to <see cref="Source"/>, "/" separated) of the test to run.</summary>
    public string? TestFile { get; init; }

    public string? TestName { get; init; }

    /// <summary>Run in a window (for screenshot checks) when there is a display.</summary>
    public bool Window { get; init; }

    /// <summary>The manual clock's seconds per frame.</summary>
    public double SecondsPerFrame { get; init; } = AppTestRunner.SecondsPerFrame;

    /// <summary>App time a test may take from its start, and the startup before it.</summary>
    public double TimeoutSeconds { get; init; } = AppTestRunner.DefaultTimeoutSeconds;
}
