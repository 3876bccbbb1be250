using Pavrin.Player.Native;

namespace Pavrin.Player.Tests.Native;

/// <summary>Stands in for the desktop's browser: records what would be started and starts nothing.</summary>
public sealed class RecordingProcessStarter : IProcessStarter
{
    public List<(string fileName, string[] arguments)> started { get; } = new();

    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        started.Add((fileName, arguments.ToArray()));
        return true;
    }
}
