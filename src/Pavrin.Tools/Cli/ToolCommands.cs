// The content tools as `pavrin` subcommands. Each command writes progress and results to `output`,
// failures to `error`, and returns the exit code (0 success, 1 the tool failed, 2 bad arguments).
using System.CommandLine;

namespace Pavrin.Tools.Cli;

public static class ToolCommands
{
    /// <summary>The tool subcommands, for the player's command line to add to its root.</summary>
    public static IEnumerable<Command> Create(TextWriter output, TextWriter error) =>
    [
        PackCommand.Create(output, error),
        UnpackCommand.Create(output, error),
        BuildCommand.Create(output, error),
    ];
}
