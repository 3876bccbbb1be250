using Framework;

namespace ResUpdate;

/// <summary>Startup step. (Interface only: completes at once.)</summary>
public sealed class InitConfigCommand : Command
{
    protected override void StartCommand() => OnCompleted(Status.Success);
}
