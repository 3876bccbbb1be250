using System.ComponentModel;
using System.Diagnostics;
using Engine;

namespace Pavrin.Player.Native;

/// <summary>The real <see cref="IProcessStarter"/>: a child process with its arguments as a list, so that no
/// text of an argument is ever read by a shell.</summary>
public sealed class ProcessStarter : IProcessStarter
{
    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            // The child runs on its own; the runtime reaps it when it exits.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Win32Exception e)
        {
            Log.Warning("cannot start " + fileName + ": " + e.Message);
            return false;
        }
    }
}
