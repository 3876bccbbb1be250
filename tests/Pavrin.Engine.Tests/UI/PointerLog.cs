using Engine;

namespace Pavrin.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "object:Event", drag events
/// with position and delta.</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // One journal per engine context (per test).
    public static List<string> journal => EngineContext.current.Service<Journal>();

    public sealed class Journal : List<string> { }

    void Note(string what) => journal.Add(name + ":" + what);

    static string At(PointerEventData e) => $"@{e.position.X},{e.position.Y} d{e.delta.X},{e.delta.Y}";

    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag" + At(e) + $" from {e.pressPosition.X},{e.pressPosition.Y}");
    public void OnDrag(PointerEventData e) => Note("Drag" + At(e));
    public void OnEndDrag(PointerEventData e) => Note("EndDrag" + At(e));
}
