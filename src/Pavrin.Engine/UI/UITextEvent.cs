namespace Engine;

/// <summary>
/// A <see cref="UIEvent"/> whose listeners take a text: a text field's value-changed and end-edit events.
/// Scripts add plain functions (<c>field.onEndEdit:AddListener(function(text) … end)</c>). Listeners run
/// in the order they were added; one that throws is logged and the others still run; one added during a
/// call is first called at the next. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class UITextEvent
{
    readonly List<Action<string>> _listeners = new();

    [ScriptMember]
    public int listenerCount => _listeners.Count;

    [ScriptMember]
    public void AddListener(Action<string> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Takes out the last registration equal to <paramref name="listener"/>.</summary>
    [ScriptMember]
    public void RemoveListener(Action<string> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    [ScriptMember]
    public void RemoveAllListeners() => _listeners.Clear();

    [ScriptMember]
    public void Invoke(string text)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(text); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
