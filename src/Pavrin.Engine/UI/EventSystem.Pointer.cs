using System.Numerics;

namespace Engine;

public sealed partial class EventSystem
{
    // One sample of one pointer: hover changes, then a press, then drag movement, then a release (up,
    // click when released over what took the press, end of drag).
    void Step(int id, Vector2 position, bool down)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            _pointers[id] = p = new PointerEventData(id) { position = position };
        }
        p.delta = position - p.position;
        p.position = position;
        _hits.Clear();
        RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : null;
        p.pointerCurrentRaycast = new RaycastResult(hit?.sceneObject, hit);
        var over = hit?.sceneObject;

        UpdateHover(p, over);
        if (down && !p.down) Press(p, over);
        if (down && p.down) Drag(p);
        if (!down && p.down) Release(p, over);
        p.down = down;
    }

    void Press(PointerEventData p, SceneObject? over)
    {
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        p.eligibleForClick = true;
        p.rawPointerPress = over;
        p.pointerPress = ExecuteHierarchy<IPointerDownHandler>(over, p, static (h, e) => h.OnPointerDown(e))
            ?? HandlerOf<IPointerClickHandler>(over);
        p.pointerDrag = HandlerOf<IDragHandler>(over);
        p.dragging = false;
        p.down = true;
        // A press selects what it lands on, or nothing; the emulated touch keyboard keeps the selection, as
        // tapping a phone's keyboard keeps the field being typed into.
        if (!TouchScreenKeyboard.IsPanel(over)) SetSelectedObject(HandlerOf<ISelectHandler>(over));
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null || !EngineObject.IsAlive(p.pointerDrag)) return;
        if (!p.dragging && (p.position - p.pressPosition).Length() >= pixelDragThreshold)
        {
            Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            p.dragging = true;
        }
        if (!p.dragging || !p.IsPointerMoving()) return;
        // A drag taken by another object ends the press: no click will follow.
        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            Execute<IPointerUpHandler>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        Execute<IDragHandler>(p.pointerDrag, p, static (h, e) => h.OnDrag(e));
    }

    void Release(PointerEventData p, SceneObject? over)
    {
        if (p.pointerPress != null) Execute<IPointerUpHandler>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e));
        var clickHandler = HandlerOf<IPointerClickHandler>(over);
        if (p.pointerPress != null && p.pointerPress == clickHandler && p.eligibleForClick)
        {
            var now = Time.realtimeSinceStartup;
            p.clickCount = now - p.clickTime < 0.3f && p.clickCount > 0 ? p.clickCount + 1 : 1;
            p.clickTime = now;
            Execute<IPointerClickHandler>(p.pointerPress, p, static (h, e) => h.OnPointerClick(e));
        }
        if (p.pointerDrag != null && p.dragging) Execute<IEndDragHandler>(p.pointerDrag, p, static (h, e) => h.OnEndDrag(e));
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    /// <summary>Exit for the objects the pointer left, outermost last; enter for the ones it came over,
    /// outermost first; objects over both stay untouched.</summary>
    static void UpdateHover(PointerEventData p, SceneObject? over)
    {
        if (over == p.pointerEnter) return;
        var now = new List<SceneObject>();
        for (var t = over?.transform; t != null; t = t.parent) now.Add(t.sceneObject);
        foreach (var old in p.hovered.ToArray())
            if (!now.Contains(old) && EngineObject.IsAlive(old)) Execute<IPointerExitHandler>(old, p, static (h, e) => h.OnPointerExit(e));
        var before = new HashSet<SceneObject>(p.hovered);
        p.hovered.Clear();
        p.hovered.AddRange(now);
        p.pointerEnter = over;
        for (var i = now.Count - 1; i >= 0; i--)
            if (!before.Contains(now[i])) Execute<IPointerEnterHandler>(now[i], p, static (h, e) => h.OnPointerEnter(e));
    }
}
