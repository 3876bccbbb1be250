using Engine;
using Pavrin.Player.Native;

namespace Pavrin.Player.AppTests;

/// <summary>A test run opens no browser: what the app would open is logged and reported as started.</summary>
internal sealed class QuietStarter : IProcessStarter
{
    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        Log.Info("test run: not started: " + fileName + " " + string.Join(" ", arguments));
        return true;
    }
}
