using Framework;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>A command that writes "start name" and "stop name" into a shared journal and completes when
/// told to (or at once, when given a status to finish with inside its start).</summary>
sealed class ProbeCommand(string name, List<string> journal, Command.Status? finishInStart = null) : Command
{
    public object? context => _context;

    public int starts, stops;

    public void Complete(Status result) => OnCompleted(result);

    protected override void StartCommand()
    {
        starts++;
        journal.Add("start " + name);
        if (finishInStart is { } result) OnCompleted(result);
    }

    protected override void StopCommand()
    {
        stops++;
        journal.Add("stop " + name);
    }
}

/// <summary>Completes with success after the given number of update passes of the scheduler.</summary>
sealed class FramesCommand(string name, List<string> journal, int frames) : Command
{
    protected override void StartCommand()
    {
        journal.Add("start " + name);
        Scheduler.instance!.AddFrameListener(frames, OnTick, 1);
    }

    void OnTick(float elapsed)
    {
        journal.Add("done " + name);
        OnCompleted(Status.Success);
    }
}
