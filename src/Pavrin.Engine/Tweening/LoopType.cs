namespace Engine;

/// <summary>How a tween repeats: from its start again, or back and forth (odd loops run backwards).</summary>
[ScriptVisible]
public enum LoopType
{
    Restart,
    Yoyo,
}
