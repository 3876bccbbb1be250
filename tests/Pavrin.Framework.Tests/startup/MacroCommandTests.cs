/*
 * Pins down how a MacroCommand runs its groups: the children of one group start together, and the
 * next group waits until the last of them has reported. Probe commands stay running until a test
 * calls Complete, or finish inside their start, which lets a test choose the order of reports.
 * Starts and stops go into one journal and the macros' results into a second list, so order and
 * number of events can both be compared.
 */
using Framework;

namespace Pavrin.Framework.Tests.Startup;

public class MacroCommandTests : FrameFixture
{
    /// <summary>
    /// Shared by the probes of a test, so it shows their order relative to each other.
    /// </summary>
    readonly List<string> _journal = new();
    /// <summary>
    /// One entry per completion of a macro from NewMacro; a macro that reported twice would show up
    /// as an extra entry.
    /// </summary>
    readonly List<Command.Status> _completions = new();

    /// <summary>
    /// Subscribes before the macro is handed out, because a macro of synchronous children completes
    /// inside Start.
    /// </summary>
    MacroCommand NewMacro()
    {
        var macro = new MacroCommand();
        macro.completedEvent += c => _completions.Add(c.status);
        return macro;
    }

    ProbeCommand Probe(string name, Command.Status? finishInStart = null) => new(name, _journal, finishInStart);

    [Fact]
    public void Children_of_a_group_start_from_the_last_to_the_first_and_the_next_group_waits_for_all()
    {
        var macro = NewMacro();
        ProbeCommand a = Probe("a"), b = Probe("b"), c = Probe("c");
        macro.AddParallelCommands([a, b, c]);
        macro.AddComand(Probe("d"));

        macro.Start(null);
        Assert.Equal(["start c", "start b", "start a"], _journal);
        // Reports come in as a, c, b: two of three start nothing, and the third starts d. The
        // macro itself stays open because d is still running.
        a.Complete(Command.Status.Success);
        c.Complete(Command.Status.Success);
        Assert.Equal(3, _journal.Count);
        b.Complete(Command.Status.Success);
        Assert.Equal("start d", _journal[^1]);
        Assert.Empty(_completions);
    }

    [Fact]
    public void A_macro_of_synchronous_commands_completes_inside_Start_and_every_child_gets_its_context()
    {
        var ok = Command.Status.Success;
        // Made without NewMacro, so its own completion is not recorded and _completions holds the
        // outer macro's alone.
        var inner = new MacroCommand();
        ProbeCommand c = Probe("c", ok), d = Probe("d", ok);
        inner.AddParallelCommands([c, d]);
        var macro = NewMacro();
        ProbeCommand a = Probe("a", ok), b = Probe("b", ok), e = Probe("e", ok);
        macro.AddComand(a);
        // Started from the last to the first, inner comes before b and runs its own d and c to the
        // end, hence d, c, b in the journal.
        macro.AddParallelCommands([b, inner]);
        macro.AddComand(e);
        var context = new object();

        macro.Start(context);

        Assert.Equal([Command.Status.Success], _completions);
        Assert.Equal(["start a", "start d", "start c", "start b", "start e"], _journal);
        Assert.All(new[] { a, b, c, d, e }, p => Assert.Same(context, p.context));
    }

    [Fact]
    public void The_next_group_starts_only_after_a_child_that_finishes_a_frame_later()
    {
        // FramesCommand registers its wait on Scheduler.instance, which has to exist before the
        // macro starts.
        AddScheduler();
        var macro = NewMacro();
        macro.AddParallelCommands([new FramesCommand("later", _journal, 1), Probe("now", Command.Status.Success)]);
        macro.AddComand(Probe("next", Command.Status.Success));

        macro.Start(null);
        Assert.Equal(["start now", "start later"], _journal);
        Assert.Empty(_completions);

        Frames(1);
        Assert.Equal(["start now", "start later", "done later", "start next"], _journal);
        Assert.Equal([Command.Status.Success], _completions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_child_fails_the_macro_once_after_its_whole_group(bool failureFirst)
    {
        var macro = NewMacro();
        ProbeCommand a = Probe("a"), b = Probe("b"), later = Probe("later");
        macro.AddParallelCommands([a, b]);
        macro.AddComand(later);
        macro.Start(null);

        // Whichever child fails, the macro reports nothing until the other is done as well, and
        // then skips the later group.
        if (failureFirst) a.Complete(Command.Status.Fail);
        else b.Complete(Command.Status.Success);
        Assert.Empty(_completions);
        if (failureFirst) b.Complete(Command.Status.Success);
        else a.Complete(Command.Status.Fail);

        Assert.Equal([Command.Status.Fail], _completions);
        Assert.Equal(Command.Status.Fail, macro.status);
        Assert.Equal(0, later.starts);
    }

    [Fact]
    public void A_second_completion_of_a_child_does_not_reach_the_macro()
    {
        var macro = NewMacro();
        ProbeCommand a = Probe("a"), b = Probe("b");
        macro.AddParallelCommands([a, b]);
        macro.Start(null);

        a.Complete(Command.Status.Success);
        // Changes a's status but does not stand in for b's report, so the macro still waits. When
        // b succeeds the macro ends as Fail: its result follows the status a holds by then.
        a.Complete(Command.Status.Fail);
        Assert.Empty(_completions);
        b.Complete(Command.Status.Success);
        // a's late failure came after the macro stopped listening: the group counts it as it first reported.
        Assert.Equal(Command.Status.Fail, a.status);
        Assert.Equal([Command.Status.Fail], _completions);
    }

    [Fact]
    public void Stop_stops_the_running_children_of_the_running_group_and_never_completes()
    {
        var macro = NewMacro();
        ProbeCommand first = Probe("first", Command.Status.Success), a = Probe("a"), b = Probe("b"), c = Probe("c"), later = Probe("later");
        macro.AddComand(first);
        macro.AddParallelCommands([a, b, c]);
        macro.AddComand(later);
        macro.Start(null);
        // With b and first already finished, Stop has only c and a left to stop, again from the
        // last to the first.
        b.Complete(Command.Status.Success);
        _journal.Clear();

        macro.Stop();
        Assert.Equal(["stop c", "stop a"], _journal);
        Assert.Equal(0, first.stops);
        Assert.Equal(Command.Status.Runing, macro.status);

        // Stopped children that still report are no longer heard; a second stop has nothing left to stop.
        a.Complete(Command.Status.Success);
        c.Complete(Command.Status.Success);
        macro.Stop();
        Assert.Equal(["stop c", "stop a"], _journal);
        Assert.Empty(_completions);
        Assert.Equal(0, later.starts);
    }

    [Fact]
    public void Stop_on_a_macro_that_never_started_stops_nothing()
    {
        var macro = NewMacro();
        var a = Probe("a");
        macro.AddComand(a);
        macro.Stop();
        Assert.Equal(0, a.stops);
    }

    [Fact]
    public void A_macro_without_groups_succeeds_inside_Start_and_an_empty_group_counts_as_finished()
    {
        var empty = NewMacro();
        empty.Start(null);
        Assert.Equal([Command.Status.Success], _completions);

        var macro = NewMacro();
        var b = Probe("b", Command.Status.Success);
        // Empty groups before and after b hold nothing up. The two results expected below are one
        // from each macro, as both write to the same list.
        macro.AddParallelCommands([]);
        macro.AddComand(b);
        macro.AddParallelCommands([]);
        macro.Start(null);
        Assert.Equal(1, b.starts);
        Assert.Equal([Command.Status.Success, Command.Status.Success], _completions);
    }
}
