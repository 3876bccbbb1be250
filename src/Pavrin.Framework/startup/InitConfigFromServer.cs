using Framework;

namespace Pavrin.Scripts.Start;

/// <summary>Startup step. (Interface only: completes at once.)</summary>
public sealed class InitConfigFromServer : Command
{
    protected override void StartCommand() => OnCompleted(Status.Success);
}
