// The content tools as `pavrin` subcommands. Each command writes progress and results to `output`,
// failures to `error`, and returns the exit code (0 success, 1 the tool failed, 2 bad arguments).
using System.CommandLine;

namespace Pavrin.Tools.Cli;

public static class ToolCommands
{
    /// <summary>The tool subcommands, for the player's command line to add to its root. With
    /// <paramref name="terminal"/> progress lines are rewritten in place with carriage returns; otherwise each
    /// tenth of the work is a line of its own, which reads well in a file or a CI log.</summary>
    public static IEnumerable<Command> Create(TextWriter output, TextWriter error, bool terminal) =>
    [
        PackCommand.Create(output, error, terminal),
        UnpackCommand.Create(output, error, terminal),
        BuildCommand.Create(output, error, terminal),
        PublishCommand.Create(output, error, terminal),
        KeygenCommand.Create(output, error),
        ServeCommand.Create(output, error),
    ];
}
