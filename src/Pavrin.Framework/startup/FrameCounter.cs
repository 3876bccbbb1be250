using Engine;

namespace Framework;

/// <summary>
/// One registration with the <see cref="Scheduler"/>: calls its listener every <c>frame</c> passes with the
/// real seconds since it was created or last called, <c>times</c> times (0 or less: until removed).
/// Its reference count says whether it is still wanted.
/// </summary>
public class FrameCounter : Countable
{
    readonly int _frame;
    readonly int _times;
    readonly Action<float> _listener;
    int _frameCount;
    int _timeCount;
    float _lastStartTime;

    public FrameCounter(int frame, int times, Action<float> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _frame = frame;
        _times = times;
        _listener = listener;
        _lastStartTime = Time.realtimeSinceStartup;
    }

    /// <summary>Counts one pass and calls the listener when its turn has come; true once the counter is
    /// finished. A listener that throws leaves the counts as they were, so the next pass calls it again.</summary>
    public bool Update()
    {
        _frameCount++;
        if (_frameCount < _frame) return false;
        var now = Time.realtimeSinceStartup;
        _listener(now - _lastStartTime);
        _lastStartTime = now;
        _frameCount = 0;
        _timeCount++;
        return _times > 0 && _timeCount >= _times;
    }

    /// <summary>True when this counter carries <paramref name="listener"/> (same method on the same object).</summary>
    public bool Equals(Action<float> listener) => _listener.Equals(listener);
}
