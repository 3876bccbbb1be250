namespace Pavrin.Player.Native;

/// <summary>Starts a program with an argument list, never through a shell, and does not wait for it.</summary>
public interface IProcessStarter
{
    /// <summary>Starts <paramref name="fileName"/> (looked up on PATH) with <paramref name="arguments"/> passed
    /// one by one; false, with a warning logged, when it cannot be started.</summary>
    bool Start(string fileName, IReadOnlyList<string> arguments);
}
