using System.Numerics;

namespace Engine;

/// <summary>Where a touch is in its life: it began this frame, moved, stayed, ended or was cancelled.</summary>
[ScriptVisible]
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen this frame: position in screen pixels (origin bottom-left, y up), its
/// movement since the last frame, and its phase. A touch keeps its <see cref="fingerId"/> while it lasts.</summary>
[ScriptVisible]
public readonly record struct Touch(
    [property: ScriptMember] int fingerId, [property: ScriptMember] Vector2 position,
    [property: ScriptMember] Vector2 deltaPosition, [property: ScriptMember] TouchPhase phase)
{
    /// <summary>Taps in a row; one for every touch here (the desktop has no tap counting).</summary>
    [ScriptMember]
    public int tapCount => 1;
}
