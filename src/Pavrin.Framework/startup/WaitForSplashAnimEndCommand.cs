using Core;
using Engine;
using Framework;
using Start;

namespace ResUpdate;

/// <summary>
/// Startup step 8: tells the loading bar two thirds and lets the loading animation finish its current loop:
/// it completes at the animation's next "loopComplete" or after <see cref="delayFrame"/> frames, whichever
/// comes first, and at once when there is no loading view, no animation, no animation state or a completed
/// one (and in audit mode). Always completes with success. Main thread.
/// </summary>
public sealed class WaitForSplashAnimEndCommand : Command
{
    /// <summary>The fraction the bar is told at this step (two of three steps done).</summary>
    public const float ToPercent = 0.6666667f;

    public int delayFrame = 60;

    ArmatureComponent? _armature;
    bool _waiting;
    readonly Action<float> _onTimeout;
    readonly Action<ArmatureEvent> _onLoopComplete;

    public WaitForSplashAnimEndCommand()
    {
        _onTimeout = _ => End();
        _onLoopComplete = _ => End();
    }

    protected override void StartCommand()
    {
        if (Config.IsInAudit)
        {
            OnCompleted(Status.Success);
            return;
        }
        var view = (_context as StartContext)?.loadingView;
        if (view == null || !EngineObject.IsAlive(view.sceneObject))
        {
            OnCompleted(Status.Success);
            return;
        }
        view._toPercent = ToPercent;
        view.StartTick();
        var armature = view.armatureComponent;
        var state = EngineObject.IsAlive(armature) ? armature!.animation.lastAnimationState : null;
        if (state == null || state.isCompleted)
        {
            OnCompleted(Status.Success);
            return;
        }
        _armature = armature;
        _waiting = true;
        armature!.AddEventListener(ArmatureEventType.LoopComplete, _onLoopComplete);
        var scheduler = Scheduler.instance;
        if (scheduler != null) scheduler.AddFrameListener(delayFrame, _onTimeout, 1);
        else End();
    }

    protected override void StopCommand() => Unhook();

    void End()
    {
        if (!_waiting) return;
        Unhook();
        OnCompleted(Status.Success);
    }

    void Unhook()
    {
        _waiting = false;
        Scheduler.instance?.RemoveFrameListener(_onTimeout);
        if (EngineObject.IsAlive(_armature)) _armature!.RemoveEventListener(ArmatureEventType.LoopComplete, _onLoopComplete);
        _armature = null;
    }
}
