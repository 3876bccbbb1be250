namespace Framework;

/// <summary>
/// One step of work that is started with a shared context and reports its end once through
/// <see cref="completedEvent"/>. Main thread only; completion may come inside <see cref="Start"/> or later.
/// </summary>
public class Command
{
    public enum Status
    {
        Runing = 0,
        Success = 1,
        Fail = 2,
    }

    /// <summary>Raised with the command itself each time it reports completion; <see cref="status"/> is
    /// already final when a subscriber runs.</summary>
    public event Action<Command>? completedEvent;

    /// <summary>The context given to <see cref="Start"/>; each command casts it to the record it expects.</summary>
    protected object? _context;

    /// <summary><see cref="Status.Runing"/> from the start (and before it) until the command reports.</summary>
    public Status status { get; private set; }

    /// <summary>Stores the context, sets <see cref="status"/> to running and starts the work. Subscribers
    /// stay subscribed across starts.</summary>
    public void Start(object? context)
    {
        _context = context;
        status = Status.Runing;
        StartCommand();
    }

    /// <summary>Cancels the work while it runs; reports no completion and keeps the status.</summary>
    public void Stop()
    {
        if (status == Status.Runing) StopCommand();
    }

    /// <summary>Called once by the concrete command when its work is done.</summary>
    protected void OnCompleted(Status status)
    {
        this.status = status;
        completedEvent?.Invoke(this);
    }

    protected virtual void StartCommand() { }

    protected virtual void StopCommand() { }
}
