// The `pavrin` command line. Exit codes: 0 success, 1 the app or tool failed (message on stderr),
// 2 bad arguments (the errors and the usage on stderr).
using System.CommandLine;
using Pavrin.Tools.Cli;

namespace Pavrin.Player.Cli;

public static class CommandLine
{
    public const string Usage =
        "usage: pavrin run [--app DIR] [--data DIR] [--headless] [--frames N] [--dt SECONDS] [--size WxH]\n" +
        "                  [--screenshot FILE@FRAME]... [--log FILE]\n" +
        "       pavrin pack DIR FILE\n" +
        "       pavrin unpack FILE DIR\n" +
        "       pavrin build SOURCE OUT";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Pavrin: runs a Lua-scripted app and builds its content");
        root.Subcommands.Add(RunCommand.Create(error));
        foreach (var tool in ToolCommands.Create(output, error)) root.Subcommands.Add(tool);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0 || parsed.CommandResult.Command == root && !IsHelp(args))
        {
            foreach (var e in parsed.Errors) error.WriteLine("pavrin: " + e.Message);
            if (parsed.Errors.Count == 0) error.WriteLine("pavrin: a command is required");
            error.WriteLine(Usage);
            return 2;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    static bool IsHelp(string[] args) => args.Any(a => a is "-h" or "--help" or "-?");
}
