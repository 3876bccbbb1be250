/*
 * Keeps a separate pair of listener lists, one for script callbacks and one for host delegates,
 * for press, release and click. The add and remove methods only edit these lists through
 * TriggerListeners. A pointer handler picks the pair for its event and passes it to Call, which
 * does the dispatching. No state links the three events, so a click is passed on without checking
 * for an earlier press. Destruction empties the lists.
 */
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Forwards the pointer's press, release and click on this object to its listeners unchanged: script
/// listeners first, then host listeners, each in registration order and with the pointer event record
/// last. Main thread.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class ClickTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// The list fields are not readonly because OnDestroy puts new lists in their place.
    /// </summary>
    List<LuaListener> _listLuaDownListener = new();
    List<LuaListener> _listLuaUpListener = new();
    List<LuaListener> _listLuaClickListener = new();
    List<UIClickListener> _listHostDownListener = new();
    List<UIClickListener> _listHostUpListener = new();
    List<UIClickListener> _listHostClickListener = new();

    /// <summary>The trigger on <paramref name="transform"/>'s object, added first when there is none.</summary>
    [LuaMember]
    public static ClickTrigger Get(Transform transform) => transform.sceneObject.GetOrAddComponent<ClickTrigger>();

    [LuaMember]
    public void AddDownListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaDownListener, callback, callObject, args);

    /// <summary>
    /// A script listener is looked up by function and call object together, so pass the same pair
    /// that was given when adding it.
    /// </summary>
    [LuaMember]
    public void RemoveDownListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaDownListener, callback, callObject);

    /// <summary>
    /// This overload has no LuaMember attribute, and the class is exposed by opt-in, so only host
    /// code gets it. Removal takes the delegate alone, without the arguments.
    /// </summary>
    public void AddDownListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostDownListener, callback, args);

    public void RemoveDownListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostDownListener, callback);

    [LuaMember]
    public void AddUpListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaUpListener, callback, callObject, args);

    [LuaMember]
    public void RemoveUpListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaUpListener, callback, callObject);

    public void AddUpListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostUpListener, callback, args);

    public void RemoveUpListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostUpListener, callback);

    [LuaMember]
    public void AddClickListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaClickListener, callback, callObject, args);

    [LuaMember]
    public void RemoveClickListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaClickListener, callback, callObject);

    public void AddClickListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostClickListener, callback, args);

    public void RemoveClickListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostClickListener, callback);

    [LuaMember]
    public void OnPointerDown(PointerEventData eventData) => Call(_listLuaDownListener, _listHostDownListener, eventData);

    [LuaMember]
    public void OnPointerUp(PointerEventData eventData) => Call(_listLuaUpListener, _listHostUpListener, eventData);

    [LuaMember]
    public void OnPointerClick(PointerEventData eventData) => Call(_listLuaClickListener, _listHostClickListener, eventData);

    /// <summary>
    /// Gets the lists as parameters, so one body serves the three events. Both lambdas capture the
    /// same event object, so a change a script listener makes to it is visible to the host
    /// listeners. An exception that escapes the first Dispatch keeps the second from running.
    /// </summary>
    static void Call(List<LuaListener> script, List<UIClickListener> host, PointerEventData eventData)
    {
        TriggerListeners.Dispatch(script, l => l.Invoke(eventData));
        TriggerListeners.Dispatch(host, l => l.Invoke(eventData));
    }

    protected override void OnDestroy()
    {
        // The script lists must go to Dispose before the fields are replaced, since afterwards the
        // fields no longer lead to them.
        TriggerListeners.Dispose(_listLuaDownListener);
        TriggerListeners.Dispose(_listLuaUpListener);
        TriggerListeners.Dispose(_listLuaClickListener);
        // With new empty lists, a pointer call arriving after destruction finds no earlier
        // listener.
        _listLuaDownListener = new();
        _listLuaUpListener = new();
        _listLuaClickListener = new();
        _listHostDownListener = new();
        _listHostUpListener = new();
        _listHostClickListener = new();
    }
}
