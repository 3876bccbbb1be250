namespace Engine;

public sealed partial class ArmatureComponent
{
    readonly Dictionary<string, List<Action<ArmatureEvent>>> _listeners = new(StringComparer.Ordinal);

    /// <summary>Adds a listener for "start", "loopComplete" or "complete" (see <see cref="ArmatureEventType"/>);
    /// adding one that is there already does nothing.</summary>
    public void AddEventListener(string type, Action<ArmatureEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = new List<Action<ArmatureEvent>>();
        if (!list.Contains(listener)) list.Add(listener);
    }

    /// <summary>Removes a listener; one that is not there is ignored. Safe inside a listener: a listener
    /// removed while an event is raised is not called by it any more.</summary>
    public void RemoveEventListener(string type, Action<ArmatureEvent> listener)
    {
        if (type != null && listener != null && _listeners.TryGetValue(type, out var list)) list.Remove(listener);
    }

    public bool HasEventListener(string type) => type != null && _listeners.TryGetValue(type, out var list) && list.Count > 0;

    /// <summary>
    /// Calls the listeners of <paramref name="type"/> in the order they were added (a listener that throws is
    /// logged and the others still run). True when the caller may go on: the armature is still alive and
    /// <paramref name="state"/> is still the one playing (a listener may destroy the armature or play another
    /// animation).
    /// </summary>
    internal bool Raise(string type, AnimationState state)
    {
        if (_listeners.TryGetValue(type, out var list) && list.Count > 0)
        {
            var e = new ArmatureEvent { type = type, armature = this, animationState = state };
            foreach (var listener in list.ToArray())
            {
                if (!list.Contains(listener)) continue;
                try { listener(e); }
                catch (Exception ex) { Log.Exception(ex); }
                if (isDestroyed) return false;
            }
        }
        return !isDestroyed && ReferenceEquals(animation.lastAnimationState, state);
    }
}
