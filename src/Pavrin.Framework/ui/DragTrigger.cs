/*
 * Turns press, movement and release into begin, drag and end calls on registered listeners. Each
 * phase has one list for script callbacks and one for host delegates, edited through
 * TriggerListeners. The press and release handlers go through OnBeginDrag and OnEndDrag, while
 * OnDrag is called directly; all three end in Call. No drag state is kept, so nothing here checks
 * that a begin came before a drag or an end.
 */
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Forwards drags of this object to its listeners: begin at every press, drag at every movement the event
/// system reports, end at every release (begin and end also when the pointer never moved). Script listeners
/// first, then host listeners, each in registration order and with the pointer event record last. The event
/// system's own drag-begin and drag-end notifications are not taken. Main thread.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class DragTrigger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>
    /// Script and host listeners need separate lists because their entry types differ; a listener
    /// added for one phase is not called for the others.
    /// </summary>
    List<LuaListener> _listLuaBeginListener = new();
    List<LuaListener> _listLuaDragListener = new();
    List<LuaListener> _listLuaEndListener = new();
    List<UIClickListener> _listHostBeginListener = new();
    List<UIClickListener> _listHostDragListener = new();
    List<UIClickListener> _listHostEndListener = new();

    /// <summary>The trigger on <paramref name="transform"/>'s object, added first when there is none.</summary>
    [LuaMember]
    public static DragTrigger Get(Transform transform) => transform.sceneObject.GetOrAddComponent<DragTrigger>();

    [LuaMember]
    public void AddBeginListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaBeginListener, callback, callObject, args);

    /// <summary>
    /// Takes the function and its call object, the same pair used when adding; the extra arguments
    /// play no part in removal.
    /// </summary>
    [LuaMember]
    public void RemoveBeginListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaBeginListener, callback, callObject);

    public void AddBeginListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostBeginListener, callback, args);

    public void RemoveBeginListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostBeginListener, callback);

    [LuaMember]
    public void AddEndListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaEndListener, callback, callObject, args);

    [LuaMember]
    public void RemoveEndListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaEndListener, callback, callObject);

    public void AddEndListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostEndListener, callback, args);

    public void RemoveEndListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostEndListener, callback);

    [LuaMember]
    public void AddDragListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaDragListener, callback, callObject, args);

    [LuaMember]
    public void RemoveDragListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaDragListener, callback, callObject);

    public void AddDragListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostDragListener, callback, args);

    public void RemoveDragListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostDragListener, callback);

    /// <summary>
    /// A press stands for the begin of a drag. For example, a press, two reported movements and a
    /// release give one begin, two drag calls and one end; a press and release without movement
    /// give one begin and one end.
    /// </summary>
    [LuaMember]
    public void OnPointerDown(PointerEventData eventData) => OnBeginDrag(eventData);

    [LuaMember]
    public void OnPointerUp(PointerEventData eventData) => OnEndDrag(eventData);

    /// <summary>
    /// A plain public method, as the class does not implement IBeginDragHandler. Adding that
    /// interface would raise begin twice in one drag, at the press and again when the event system
    /// starts the drag. Scripts can also call it directly, which runs the begin listeners without a
    /// press.
    /// </summary>
    [LuaMember]
    public void OnBeginDrag(PointerEventData eventData) => Call(_listLuaBeginListener, _listHostBeginListener, eventData);

    [LuaMember]
    public void OnDrag(PointerEventData eventData) => Call(_listLuaDragListener, _listHostDragListener, eventData);

    /// <summary>
    /// Reached from OnPointerUp or a direct call; IEndDragHandler is left out for the same reason
    /// as its begin counterpart.
    /// </summary>
    [LuaMember]
    public void OnEndDrag(PointerEventData eventData) => Call(_listLuaEndListener, _listHostEndListener, eventData);

    /// <summary>
    /// Finishes the script dispatch before starting the host one, and hands both the same event
    /// object.
    /// </summary>
    static void Call(List<LuaListener> script, List<UIClickListener> host, PointerEventData eventData)
    {
        TriggerListeners.Dispatch(script, l => l.Invoke(eventData));
        TriggerListeners.Dispatch(host, l => l.Invoke(eventData));
    }

    protected override void OnDestroy()
    {
        // Only script lists are passed to Dispose; the host lists are simply dropped below. This
        // has to precede the replacement, which discards the references.
        TriggerListeners.Dispose(_listLuaBeginListener);
        TriggerListeners.Dispose(_listLuaEndListener);
        TriggerListeners.Dispose(_listLuaDragListener);
        _listLuaBeginListener = new();
        _listLuaEndListener = new();
        _listLuaDragListener = new();
        _listHostBeginListener = new();
        _listHostEndListener = new();
        _listHostDragListener = new();
    }
}
