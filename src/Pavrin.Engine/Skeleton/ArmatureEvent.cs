namespace Engine;

/// <summary>An event an armature raises: its type (<see cref="ArmatureEventType"/>), the armature and the
/// animation state it is about.</summary>
public sealed class ArmatureEvent
{
    public string type = string.Empty;
    public ArmatureComponent? armature;
    public AnimationState? animationState;
}
