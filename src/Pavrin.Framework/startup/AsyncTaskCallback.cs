namespace Framework;

/// <summary>
/// Runs a function on the thread pool and calls a callback on the main thread in the first update pass
/// after it ended, whether it succeeded or failed (a failure is not reported). Needs a live <see cref="Scheduler"/>.
/// </summary>
public class AsyncTaskCallback
{
    /// <summary>The worker task; null until <see cref="Start"/>.</summary>
    public Task? task;
    Action? m_ThreadFunction;
    Action? m_Callback;

    /// <param name="threadFunction">run on a worker thread; must not touch engine objects</param>
    /// <param name="callback">run on the main thread afterwards; may be null</param>
    public AsyncTaskCallback(Action threadFunction, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(threadFunction);
        m_ThreadFunction = threadFunction;
        m_Callback = callback;
    }

    /// <summary>Starts the work; a second call does nothing.</summary>
    public void Start()
    {
        if (task != null || m_ThreadFunction == null) return;
        var scheduler = Scheduler.instance ?? throw new InvalidOperationException("AsyncTaskCallback needs a running Scheduler");
        scheduler.AddFrameListener(1, OnTick, 0);
        task = Task.Run(m_ThreadFunction);
    }

    void OnTick(float elapsed)
    {
        if (task is not { IsCompleted: true }) return;
        // Observed here so that a failed task does not resurface as an unobserved exception later.
        _ = task.Exception;
        Scheduler.instance?.RemoveFrameListener(OnTick);
        var callback = m_Callback;
        m_ThreadFunction = null;
        m_Callback = null;
        callback?.Invoke();
    }
}
