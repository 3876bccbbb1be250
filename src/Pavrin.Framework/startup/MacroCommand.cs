namespace Framework;

/// <summary>
/// Runs groups of commands one after another; the commands of one group run side by side and all get the
/// macro's context. Completes with <see cref="Command.Status.Fail"/> after the first group in which any
/// command failed (later groups never start), otherwise with success after the last group. A macro with no
/// group succeeds at once, and an empty group counts as finished, so a sequence never waits on nothing.
/// </summary>
public class MacroCommand : Command
{
    readonly List<Command[]> _listCommand = new();
    int _currentIndex;
    int _semaphore;

    /// <summary>Appends a group that holds only <paramref name="command"/>.</summary>
    public void AddComand(Command command) => _listCommand.Add([command]);

    /// <summary>Appends <paramref name="commands"/> as one group; the macro keeps the caller's array itself.</summary>
    public void AddParallelCommands(Command[] commands) => _listCommand.Add(commands);

    protected override void StartCommand()
    {
        _currentIndex = 0;
        if (_listCommand.Count == 0) OnCompleted(Status.Success);
        else StartGroup();
    }

    void StartGroup()
    {
        var group = _listCommand[_currentIndex];
        // Counted before any child starts: a child may complete inside its own start.
        _semaphore = group.Length;
        if (group.Length == 0)
        {
            OnGroupFinished(group);
            return;
        }
        for (var i = group.Length - 1; i >= 0; i--)
        {
            var child = group[i];
            child.completedEvent += OnChildCompleted;
            child.Start(_context);
        }
    }

    void OnChildCompleted(Command child)
    {
        child.completedEvent -= OnChildCompleted;
        _semaphore--;
        if (_semaphore > 0) return;
        OnGroupFinished(_listCommand[_currentIndex]);
    }

    void OnGroupFinished(Command[] group)
    {
        for (var i = group.Length - 1; i >= 0; i--)
        {
            if (group[i].status != Status.Fail) continue;
            OnCompleted(Status.Fail);
            return;
        }
        _currentIndex++;
        if (_currentIndex < _listCommand.Count) StartGroup();
        else OnCompleted(Status.Success);
    }

    /// <summary>Stops the still running commands of the running group and stops listening to them; the macro
    /// stays running and never reports. A macro that has no running group (not started) stops nothing.</summary>
    protected override void StopCommand()
    {
        if (_semaphore <= 0) return;
        _semaphore = 0;
        var group = _listCommand[_currentIndex];
        for (var i = group.Length - 1; i >= 0; i--)
        {
            var child = group[i];
            if (child.status != Status.Runing) continue;
            child.completedEvent -= OnChildCompleted;
            child.Stop();
        }
    }
}
