namespace Pavrin.Testing;

/// <summary>
/// Tests that open the process's one desktop window or its sound device: one at a time, after the tests
/// that run side by side (which each have an engine context of their own and no device).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "one window per process";
}
