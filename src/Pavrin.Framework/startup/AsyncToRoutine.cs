using System.Collections;

namespace Framework;

/// <summary>
/// Runs a function on the thread pool as a routine step: the routine starts the task at its first step and
/// ends in the first step that finds it completed (its result and any failure are not used).
/// </summary>
public class AsyncToRoutine
{
    /// <summary>The worker task; null until the routine's first step.</summary>
    public Task? task;
    readonly Func<bool> m_ThreadFunction;

    /// <param name="threadFunction">run on a worker thread; must not touch engine objects</param>
    public AsyncToRoutine(Func<bool> threadFunction)
    {
        ArgumentNullException.ThrowIfNull(threadFunction);
        m_ThreadFunction = threadFunction;
    }

    /// <summary>The routine, for <see cref="Engine.Component.StartRoutine"/>. It cannot be reset
    /// (<see cref="IEnumerator.Reset"/> throws <see cref="NotSupportedException"/>).</summary>
    public IEnumerator Start()
    {
        var running = Task.Run(m_ThreadFunction);
        task = running;
        while (!running.IsCompleted) yield return null;
        _ = running.Exception;
    }
}
