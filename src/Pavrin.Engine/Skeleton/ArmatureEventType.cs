namespace Engine;

/// <summary>The event names armatures raise, in the order they come for one playing: "start" once, at the
/// first advance after <c>Play</c>; "loopComplete" in every advance that finishes at least one loop; then
/// "complete" in the advance that finishes the last loop asked for (never for an animation played for ever).</summary>
public static class ArmatureEventType
{
    public const string Start = "start";
    public const string LoopComplete = "loopComplete";
    public const string Complete = "complete";
}
