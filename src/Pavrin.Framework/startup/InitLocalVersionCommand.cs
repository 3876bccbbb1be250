using Framework;

namespace Start;

/// <summary>Startup step. (Interface only: completes at once.)</summary>
public sealed class InitLocalVersionCommand : Command
{
    protected override void StartCommand() => OnCompleted(Status.Success);
}
