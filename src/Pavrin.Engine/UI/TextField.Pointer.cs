using System.Numerics;

namespace Engine;

// The pointer: a press focuses and places the caret (Shift extends the selection), a drag selects, a
// double click selects a word.
public sealed partial class TextField
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !interactable || !isActiveAndEnabled) return;
        BeginEdit();
        if (!_editing) return;
        var at = IndexAt(eventData.position);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        Select(shift ? _anchor : at, at);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_editing || eventData.button != PointerEventData.InputButton.Left) return;
        Select(_anchor, IndexAt(eventData.position));
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A drag that ends over the field is a selection of its own, not half of a double click.
        if (!_editing || eventData.button != PointerEventData.InputButton.Left || eventData.clickCount != 2 || eventData.dragging) return;
        if (_contentType == ContentType.Password)
        {
            SelectAll();
            return;
        }
        var (from, to) = WordAt(IndexAt(eventData.position));
        Select(from, to);
    }

    /// <summary>The text index nearest a screen point: on the laid-out line under it (the first above the
    /// text, the last below it), at the caret place closest in x.</summary>
    int IndexAt(Vector2 screen)
    {
        var rt = _textComponent?.rectTransform;
        if (rt == null) return _text.Length;
        var cam = _textComponent!.GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (!rt.ScreenPointToLocalPoint(screen, cam, out var local)) return _caret;
        local -= _scroll;
        var layout = _textComponent.GetLayout();
        var line = 0;
        while (line + 1 < layout.lines.Count && local.Y < layout.lines[line].topY - layout.lines[line].height) line++;
        return FromDisplay(NearestOnLine(layout, line, local.X));
    }
}
