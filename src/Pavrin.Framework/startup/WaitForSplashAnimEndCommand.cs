using Framework;

namespace ResUpdate;

/// <summary>Startup step. (Interface only: completes at once.)</summary>
public sealed class WaitForSplashAnimEndCommand : Command
{
    public int delayFrame = 60;

    protected override void StartCommand() => OnCompleted(Status.Success);
}
