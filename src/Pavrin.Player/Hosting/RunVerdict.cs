using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Player.Hosting;

/// <summary>
/// How a run ends for the process: it watches the frames for an app that could not start (then it asks the
/// loop to end, and the run fails), counts the script errors logged from its creation on (under --strict any
/// one fails the run) and turns a stop signal into its exit code. Main thread.
/// </summary>
internal sealed class RunVerdict
{
    readonly bool _strict;
    readonly int _scriptErrorsBefore = LuaState.ScriptErrorCount;
    string? _startFailure;

    public RunVerdict(EngineLoop loop, bool strict)
    {
        _strict = strict;
        loop.frameEnded += _ =>
        {
            if (_startFailure != null || LuaManager.instance?.mainError is not { } failure) return;
            _startFailure = failure;
            Application.Quit();
        };
    }

    /// <summary>The exit code once the run has ended (quit notifications included), with its reason on <paramref name="error"/>.</summary>
    public int ExitCode(int? signalExitCode, TextWriter error)
    {
        if (_startFailure != null)
        {
            // The log has shown the whole error with its traceback; the last line names it once more in short.
            error.WriteLine("pavrin: the app did not start: " + FirstLine(_startFailure));
            return 1;
        }
        if (signalExitCode is { } code) return code;
        var scriptErrors = LuaState.ScriptErrorCount - _scriptErrorsBefore;
        if (_strict && scriptErrors > 0)
        {
            error.WriteLine($"pavrin: {scriptErrors} script error{(scriptErrors == 1 ? " was" : "s were")} logged during the run (--strict)");
            return 1;
        }
        return 0;
    }

    static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
