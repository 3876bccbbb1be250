using System.Collections;

namespace Engine;

/// <summary>
/// A resumable sequence of steps hosted by a component. Each <c>yield return</c> says what to wait for:
/// <c>null</c> (the next frame), an <see cref="IWaitable"/> (until it is done), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, another <see cref="Routine"/> (until it ends), or an
/// <see cref="IEnumerator"/> (run as a nested routine, its first step at once). A step that throws ends
/// the routine with the exception logged. A routine is itself waitable.
/// </summary>
public sealed class Routine : IWaitable
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waitingOn;
    int _resumeFrame;
    double _resumeTime;

    internal Routine(Component host, IEnumerator steps)
    {
        this.host = host;
        _stack.Push(steps);
    }

    public Component host { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>Ends the routine; it takes no further step. Safe to call more than once.</summary>
    public void Stop()
    {
        isDone = true;
        _stack.Clear();
        _waitingOn = null;
    }

    internal bool IsReady()
    {
        if (isDone || Time.frameCount < _resumeFrame) return false;
        return _waitingOn switch
        {
            null => true,
            IWaitable w => w.isDone,
            WaitForSeconds => Time.time >= _resumeTime,
            WaitForSecondsRealtime => Time.RealtimeSinceStartupAsDouble >= _resumeTime,
            _ => true,
        };
    }

    /// <summary>Runs until the next yield that waits, or the end.</summary>
    internal void Step()
    {
        while (!isDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (isDone) return; // stopped from inside its own step
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) Stop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Wait(y);
            return;
        }
    }

    void Wait(object? y)
    {
        _waitingOn = y;
        _resumeFrame = Time.frameCount + 1;
        _resumeTime = y switch
        {
            WaitForSeconds s => Time.time + s.seconds,
            WaitForSecondsRealtime r => Time.RealtimeSinceStartupAsDouble + r.seconds,
            _ => 0,
        };
    }
}
