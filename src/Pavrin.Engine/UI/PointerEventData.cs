using System.Numerics;

namespace Engine;

/// <summary>What a raycast found under a pointer: the topmost graphic and its object, or nothing.</summary>
public readonly record struct RaycastResult(SceneObject? sceneObject, Graphic? graphic);

/// <summary>
/// The state of one pointer, passed to every handler. Positions are screen pixels, origin bottom-left,
/// y up. One instance per pointer lives as long as the event system; handlers must copy what they keep.
/// </summary>
[ScriptVisible]
public sealed class PointerEventData
{
    [ScriptVisible]
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    internal PointerEventData(int pointerId) { this.pointerId = pointerId; }

    /// <summary>-1 for the mouse, 0 and up for touches and injected pointers that name one.</summary>
    [ScriptMember]
    public int pointerId { get; }

    [ScriptMember]
    public InputButton button { get; internal set; }

    [ScriptMember]
    public Vector2 position { get; internal set; }

    /// <summary>The movement since the pointer's previous position.</summary>
    [ScriptMember]
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    [ScriptMember]
    public Vector2 pressPosition { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>What was under the pointer when it went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (the down handler, else the click handler, up the parent chain).</summary>
    [ScriptMember]
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, handler or not.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>The innermost object the pointer is over, as told by enter and exit events.</summary>
    [ScriptMember]
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>Every object the pointer is over, innermost first.</summary>
    public List<SceneObject> hovered { get; } = new();

    [ScriptMember]
    public bool dragging { get; internal set; }

    /// <summary>A release now would still be a click (no other object took the press by dragging).</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Clicks in a row, each within 0.3 s of the last.</summary>
    [ScriptMember]
    public int clickCount { get; internal set; }

    /// <summary>Real time of the last click.</summary>
    [ScriptMember]
    public float clickTime { get; internal set; }

    [ScriptMember]
    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    internal bool down;
}
