namespace Pavrin.Testing;

/// <summary>
/// Tests that change what the whole process shares (environment variables, the native library's path):
/// one at a time, after the tests that run side by side, which would otherwise see the change.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSettingsCollection
{
    public const string Name = "process-wide settings";
}
