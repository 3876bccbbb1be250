/*
 * Covers the life of a Command, from Start through completion or Stop, using ProbeCommand as a
 * step that the test can finish by hand.
 */
using Framework;

namespace Pavrin.Framework.Tests.Startup;

public class CommandTests
{
    readonly List<string> _journal = new();

    [Fact]
    public void Start_hands_over_the_context_and_subscribers_read_the_final_status()
    {
        var command = new ProbeCommand("a", _journal);
        var context = new object();
        var seen = new List<Command.Status>();
        // The handler reads the status from the command it is given, so the status must be set
        // before the event is raised.
        command.completedEvent += c => seen.Add(c.status);

        command.Start(context);
        Assert.Same(context, command.context);
        Assert.Equal(Command.Status.Runing, command.status);
        command.Complete(Command.Status.Fail);
        Assert.Equal([Command.Status.Fail], seen);

        // A second start runs again with the same subscribers.
        command.Start(context);
        Assert.Equal(Command.Status.Runing, command.status);
        command.Complete(Command.Status.Success);
        Assert.Equal([Command.Status.Fail, Command.Status.Success], seen);
    }

    [Theory]
    [InlineData(Command.Status.Success)]
    [InlineData(Command.Status.Fail)]
    public void Stop_after_completion_does_nothing(Command.Status result)
    {
        // Given a result, the probe completes during Start, so Stop finds nothing to cancel and
        // must not reach the probe's own stop handling.
        var command = new ProbeCommand("a", _journal, result);
        command.Start(null);
        command.Stop();
        Assert.Equal(0, command.stops);
        Assert.Equal(result, command.status);
    }

    [Fact]
    public void Stop_while_running_cancels_without_completing()
    {
        var command = new ProbeCommand("a", _journal);
        var completions = 0;
        command.completedEvent += _ => completions++;
        command.Start(null);
        command.Stop();
        Assert.Equal(1, command.stops);
        // A stopped command keeps its running status and raises no event, so subscribers cannot
        // learn of a stop from either.
        Assert.Equal(Command.Status.Runing, command.status);
        Assert.Equal(0, completions);
    }
}
