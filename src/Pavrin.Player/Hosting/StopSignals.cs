using System.Runtime.InteropServices;
using Engine;

namespace Pavrin.Player.Hosting;

/// <summary>
/// SIGINT and SIGTERM during a run: the first one asks the loop to end after its frame, so the run ends as at
/// the end of its frame budget (quit notifications, the closing log line, preferences saved), and the process
/// then exits with 128 + the signal's number. A second one is left to the system and ends the process at once,
/// for an app stuck inside a frame. Listening may start before the run does (a watched run's first build): a
/// signal heard then is kept, and the run it is handed to (<see cref="Stop"/>) ends before its first frame.
/// Dispose stops listening.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    readonly PosixSignalRegistration[] _registrations;
    // Signals are heard on a thread of the runtime's own, outside the run's flow: the quit goes to the
    // engine context of the run that listens.
    readonly object _gate = new();
    EngineContext? _context;
    int _exitCode;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Heard(c, InterruptExitCode)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Heard(c, TerminateExitCode)),
        ];
    }

    /// <summary>128 + the number of the first signal heard (130 for SIGINT, 143 for SIGTERM); null before one.</summary>
    public int? exitCode => Volatile.Read(ref _exitCode) is var c and > 0 ? c : null;

    /// <summary>Ends the run of <paramref name="context"/> on a signal; at once when one was heard already.</summary>
    public void Stop(EngineContext context)
    {
        lock (_gate)
        {
            _context = context;
            if (exitCode != null) context.Run(Application.Quit);
        }
    }

    void Heard(PosixSignalContext context, int code)
    {
        if (Interlocked.CompareExchange(ref _exitCode, code, 0) != 0) return;
        context.Cancel = true;
        lock (_gate) _context?.Run(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
