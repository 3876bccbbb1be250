using Engine;

namespace Framework;

/// <summary>The log viewer's row area as a pointer target: a drag scrolls the viewer, and the wheel does while
/// the pointer is over it. Added by <see cref="LogReporter"/> to its viewport. Main thread.</summary>
public sealed class LogReporterScrollArea : Component, IPointerEnterHandler, IPointerExitHandler, IDragHandler
{
    internal LogReporter? owner;
    float _dragRest;

    /// <summary>Whether the pointer is over the area.</summary>
    public bool hovered { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public void OnPointerExit(PointerEventData eventData) => hovered = false;

    /// <summary>Dragging down pulls older lines into view, a row per row height of movement.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (owner == null) return;
        _dragRest += eventData.delta.Y;
        var rows = (int)(_dragRest / owner.rowHeight);
        if (rows == 0) return;
        _dragRest -= rows * owner.rowHeight;
        owner.Scroll(-rows);
    }
}
