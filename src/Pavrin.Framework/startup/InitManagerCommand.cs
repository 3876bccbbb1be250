using Engine;
using Framework;

namespace Start;

/// <summary>
/// The last startup step: starts the script host (<see cref="LuaManager.Init"/>) and completes inside its own
/// start, with success when the host has a state afterwards and with failure when it has none (no
/// <see cref="LuaManager"/>, or a state that could not start; both are logged). The Starter hands over
/// whatever the status. Main thread.
/// </summary>
public sealed class InitManagerCommand : Command
{
    protected override void StartCommand()
    {
        var host = LuaManager.instance;
        if (host == null)
        {
            Log.Error("InitManagerCommand: there is no LuaManager to start");
            OnCompleted(Status.Fail);
            return;
        }
        host.Init();
        OnCompleted(host.IsClear() ? Status.Fail : Status.Success);
    }
}
