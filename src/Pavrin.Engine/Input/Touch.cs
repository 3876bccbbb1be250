using System.Numerics;

namespace Engine;

/// <summary>Where a touch is in its life: it began this frame, moved, stayed, ended or was cancelled.</summary>
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen this frame: position in screen pixels (origin bottom-left, y up), its
/// movement since the last frame, and its phase. A touch keeps its <see cref="fingerId"/> while it lasts.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    /// <summary>Taps in a row; one for every touch here (the desktop has no tap counting).</summary>
    public int tapCount => 1;
}
