using System.Runtime.InteropServices;
using Engine;

namespace Pavrin.Player.Hosting;

/// <summary>
/// SIGINT and SIGTERM during a run: the first one asks the loop to end after its frame, so the run ends as at
/// the end of its frame budget (quit notifications, the closing log line, preferences saved), and the process
/// then exits with 128 + the signal's number. A second one is left to the system and ends the process at once,
/// for an app stuck inside a frame. Dispose stops listening.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    readonly PosixSignalRegistration[] _registrations;
    // Signals are heard on a thread of the runtime's own, outside the run's flow: the quit goes to the
    // engine context of the run that listens.
    readonly EngineContext _context = EngineContext.current;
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

    void Heard(PosixSignalContext context, int code)
    {
        if (Interlocked.CompareExchange(ref _exitCode, code, 0) != 0) return;
        context.Cancel = true;
        _context.Run(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
