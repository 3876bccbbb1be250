// The event system: once per frame, before the updates, it takes the pointer samples of the frame
// (injected ones, else the mouse through the input module), finds what lies under each pointer through
// every graphic raycaster, and sends enter/exit, down, drag, up and click events to handler components.
// Depends on GraphicRaycaster and Window (mouse). It keeps one selected object (what a press landed on
// that takes selection: a text field); it does not do keyboard navigation between objects.
using System.Numerics;

namespace Engine;

/// <summary>
/// Delivers pointer events. <see cref="current"/> (the first enabled event system) is the one that runs.
/// A handler is the first object up the parent chain from the hit graphic with an enabled component
/// implementing the handler interface; every such component of that object is called, in component
/// order, and an exception from one is logged. Main thread only.
/// </summary>
public sealed partial class EventSystem : Component
{
    static List<EventSystem> Enabled => EngineContext.current.eventSystems.enabled;
    static List<(GraphicRaycaster r, ((float, int, int) sort, int index) key)> RaycastOrder => EngineContext.current.eventSystems.raycastOrder;

    /// <summary>The enabled eventsystems of one engine context.</summary>
    internal sealed class Shared
    {
        public readonly List<EventSystem> enabled = new();
        public readonly List<(GraphicRaycaster r, ((float, int, int) sort, int index) key)> raycastOrder = new();
    }

    readonly Queue<(int id, Vector2 position, bool down)> _injected = new();
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<Graphic> _hits = new();

    /// <summary>The event system that runs: the first enabled one, or null.</summary>
    public static EventSystem? current => Enabled.Count > 0 ? Enabled[0] : null;

    SceneObject? _selected;

    /// <summary>The selected object: the last one pressed that has an <see cref="ISelectHandler"/> (up the
    /// parent chain from what was hit), null after a press on anything else.</summary>
    public SceneObject? selectedObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>Makes <paramref name="target"/> the selected object: the old one gets its deselect event
    /// first, then the new one its select event. Selecting the selected object again does nothing.</summary>
    public void SetSelectedObject(SceneObject? target)
    {
        if (!EngineObject.IsAlive(target)) target = null;
        var old = selectedObject;
        if (ReferenceEquals(old, target)) return;
        _selected = target;
        if (old != null) Execute<IDeselectHandler>(old, null!, static (h, _) => h.OnDeselect());
        if (target != null && ReferenceEquals(_selected, target)) Execute<ISelectHandler>(target, null!, static (h, _) => h.OnSelect());
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>
    /// Queues a pointer sample for the next frame: the pointer at <paramref name="position"/> (screen pixels,
    /// origin bottom-left), pressed or not. Samples of one frame are processed in order, each as a step of its
    /// own, so a press and a release injected together make a click. While a pointer has samples queued the
    /// mouse is not read for it. Main thread.
    /// </summary>
    public void InjectPointer(Vector2 position, bool down, int pointerId = -1) => _injected.Enqueue((pointerId, position, down));

    /// <summary>The state of a pointer that has been seen, or null.</summary>
    public PointerEventData? GetPointer(int pointerId = -1) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer is over a graphic that takes raycasts.</summary>
    public bool IsPointerOverObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.sceneObject != null;

    /// <summary>Every raycast-target graphic under the point, topmost first across all raycasters.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        // Topmost first: by sort key, then the later enabled one; sorted in place in a reused list.
        var order = RaycastOrder;
        order.Clear();
        var enabled = GraphicRaycaster.EnabledRaycasters;
        for (var i = 0; i < enabled.Count; i++)
        {
            var key = (enabled[i].SortKey(), i);
            var at = order.Count;
            while (at > 0 && Above(key, order[at - 1].key)) at--;
            order.Insert(at, (enabled[i], key));
        }
        try
        {
            foreach (var (r, _) in order) r.Raycast(screen, results);
        }
        finally { order.Clear(); }
    }


    static bool Above(((float, int, int) sort, int index) a, ((float, int, int) sort, int index) b)
    {
        var c = a.sort.CompareTo(b.sort);
        return c != 0 ? c > 0 : a.index > b.index;
    }

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void Process() => current?.ProcessFrame();

    void ProcessFrame()
    {
        if (_injected.Count > 0)
        {
            while (_injected.TryDequeue(out var s)) Step(s.id, s.position, s.down);
            return;
        }
        var module = GetComponent<PointerInputModule>();
        if (module != null && module.isActiveAndEnabled)
        {
            Span<(Vector2 position, bool down)> samples = stackalloc (Vector2, bool)[2];
            var n = module.ReadMouse(samples);
            for (var i = 0; i < n; i++) Step(-1, samples[i].position, samples[i].down);
        }
    }
}
