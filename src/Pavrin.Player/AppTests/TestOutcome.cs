namespace Pavrin.Player.AppTests;

/// <summary>How one test went: its outcome, wall time and the log of its run.</summary>
internal sealed record TestOutcome(TestCase test, CaseResult result, TimeSpan time, IReadOnlyList<string> log);
