using Engine;
using Pavrin.Lua;

namespace Framework;

// Link clicks and made sprite places, told to script functions (first) and host callbacks.
public sealed partial class RichTextExt
{
    readonly List<LuaListener> _listLuaLinkListener = new();
    readonly List<UIClickListener> _listHostLinkListener = new();
    readonly List<LuaListener> _listLuaSpriteListener = new();
    readonly List<UIClickListener> _listHostSpriteListener = new();

    /// <summary>A function called as f(self, args..., type, value) when a link is clicked.</summary>
    [LuaMember]
    public void AddLinkListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaLinkListener, callback, callObject, args);

    [LuaMember]
    public void RemoveLinkListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaLinkListener, callback, callObject);

    /// <summary>A callback given (args..., type, value) when a link is clicked.</summary>
    public void AddLinkListener(Action<object?[]> callback, object?[]? args) => TriggerListeners.Add(_listHostLinkListener, callback, args);

    public void RemoveLinkListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostLinkListener, callback);

    /// <summary>A function called as f(self, args..., text) each time the sprite places were made anew.</summary>
    [LuaMember]
    public void AddSpriteListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaSpriteListener, callback, callObject, args);

    [LuaMember]
    public void RemoveSpriteListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaSpriteListener, callback, callObject);

    public void AddSpriteListener(Action<object?[]> callback, object?[]? args) => TriggerListeners.Add(_listHostSpriteListener, callback, args);

    public void RemoveSpriteListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostSpriteListener, callback);

    /// <summary>The number of sprite places of the text.</summary>
    [LuaMember]
    public int GetSpriteCount() => _spriteTagCount;

    /// <summary>The type of sprite place <paramref name="index"/> (0 first).</summary>
    [LuaMember]
    public string GetSpriteType(int index) => SpriteTag(index).type;

    [LuaMember]
    public string GetSpriteValue(int index) => SpriteTag(index).value;

    /// <summary>The placeholder of sprite place <paramref name="index"/>, or null before the places are made.</summary>
    [LuaMember]
    public RectTransform? GetSpriteTransform(int index) => SpriteTag(index).transform;

    SpriteTagInfo SpriteTag(int index) =>
        index >= 0 && index < _spriteTagCount ? _listSpriteTag[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "the text has " + _spriteTagCount + " sprite places");

    /// <summary>Raises the link under the pointer, the first one whose rectangle holds the point.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var cam = canvas?.rootCanvas.eventCamera;
        if (!rt.ScreenPointToLocalPoint(eventData.position, cam, out var local)) return;
        if (_boundsStale) PopulateQuads(new QuadList());
        var hit = FindLink(local);
        if (hit == null) return;
        TriggerListeners.Dispatch(_listLuaLinkListener, l => l.Invoke(hit.type, hit.value));
        TriggerListeners.Dispatch(_listHostLinkListener, l => l.Invoke(hit.type, hit.value));
    }

    /// <summary>The first link whose drawn rectangle holds a local point, or null.</summary>
    public HrefTagInfo? FindLink(System.Numerics.Vector2 local)
    {
        for (var k = 0; k < _hrefTagCount; k++)
        {
            var tag = _listHrefTag[k];
            if (tag.IsValid() && tag.Contains(local)) return tag;
        }
        return null;
    }

    void NotifySpritesCreated()
    {
        TriggerListeners.Dispatch(_listLuaSpriteListener, l => l.Invoke(this));
        TriggerListeners.Dispatch(_listHostSpriteListener, l => l.Invoke(this));
    }

    protected override void OnDestroy()
    {
        TriggerListeners.Dispose(_listLuaLinkListener);
        TriggerListeners.Dispose(_listLuaSpriteListener);
        _listLuaLinkListener.Clear();
        _listLuaSpriteListener.Clear();
        _listHostLinkListener.Clear();
        _listHostSpriteListener.Clear();
    }
}
