// The `pavrin` command line. Exit codes: 0 success, 1 the app or tool failed (message on stderr),
// 2 bad arguments (the errors and the usage on stderr), 130 and 143 a run ended by SIGINT or SIGTERM.
using System.CommandLine;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Pavrin.Player.Hosting;
using Pavrin.Tools.Cli;

namespace Pavrin.Player.Cli;

public static partial class CommandLine
{
    public const string Usage =
        "usage: pavrin run [--app DIR] [--data DIR] [--headless] [--frames N] [--dt SECONDS] [--size WxH]\n" +
        "                  [--screenshot FILE@FRAME]... [--log FILE] [--strict] [--watch SOURCE]\n" +
        "                  [--touch-keyboard PIXELS]\n" +
        "       pavrin pack DIR FILE\n" +
        "       pavrin unpack FILE DIR\n" +
        "       pavrin build SOURCE OUT\n" +
        "       pavrin test SOURCE [--filter NAME] [--junit FILE] [--timeout SECONDS]\n" +
        "       pavrin --version";

    /// <summary>"pavrin" and the version it was built as.</summary>
    public static string VersionLine
    {
        get
        {
            var assembly = typeof(CommandLine).Assembly;
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
            return "pavrin " + version;
        }
    }

    /// <summary>Runs the command line; <paramref name="outputIsTerminal"/> says whether progress lines may be
    /// rewritten in place with carriage returns.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool outputIsTerminal = false) =>
        Run(args, output, error, outputIsTerminal, options => PlayerHost.Run(options, error), quick: true);

    /// <summary>As <see cref="Run(string[], TextWriter, TextWriter, bool)"/>, a run handed to <paramref name="run"/>;
    /// <paramref name="quick"/> lets <see cref="RunArguments"/> read a plain run's arguments without the parser.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, bool outputIsTerminal,
        Func<RunOptions, int> run, bool quick)
    {
        if (args is ["--version"])
        {
            output.WriteLine(VersionLine);
            return 0;
        }
        if (quick && RunArguments.TryRead(args) is { } plain) return run(plain);
        return Parse(args, output, error, outputIsTerminal, run);
    }

    // Apart, so that a plain run loads nothing of the parser's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Parse(string[] args, TextWriter output, TextWriter error, bool outputIsTerminal, Func<RunOptions, int> run)
    {
        var root = new RootCommand("Pavrin: runs a Lua-scripted app and builds its content");
        root.Subcommands.Add(RunCommand.Create(run, error));
        root.Subcommands.Add(TestCommand.Create(output, error));
        // A run parses as well without the tools' commands, and their building is a part of every start.
        if (args is not ["run", ..])
            foreach (var tool in ToolCommands.Create(output, error, outputIsTerminal)) root.Subcommands.Add(tool);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0 || parsed.CommandResult.Command == root && !IsHelp(args))
        {
            foreach (var message in parsed.Errors.Select(e => Plain(e.Message)).Distinct())
                error.WriteLine("pavrin: " + message);
            if (parsed.Errors.Count == 0) error.WriteLine("pavrin: a command is required");
            error.WriteLine(Usage);
            return 2;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    static bool IsHelp(string[] args) => args.Any(a => a is "-h" or "--help" or "-?");

    /// <summary>A parser message without the .NET type it names ("as expected type 'System.Nullable`1[…]'").</summary>
    internal static string Plain(string message)
    {
        var m = CannotParse().Match(message);
        if (!m.Success) return message;
        var type = m.Groups["type"].Value;
        var wanted = type.Contains("Int32") || type.Contains("Int64") ? "a whole number"
            : type.Contains("Double") || type.Contains("Single") ? "a number"
            : type.Contains("Boolean") ? "true or false"
            : "a value of the right kind";
        return $"{m.Groups["option"].Value} must be {wanted}, not '{m.Groups["value"].Value}'";
    }

    [GeneratedRegex(@"^Cannot parse argument '(?<value>.*)' for (?:option|command) '(?<option>[^']*)' as expected type '(?<type>[^']*)'\.?$", RegexOptions.Singleline)]
    private static partial Regex CannotParse();
}
