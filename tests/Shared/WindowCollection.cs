namespace Pavrin.Testing;

/// <summary>
/// Tests that open the process's one desktop window or its sound device: one at a time. They run beside
/// the other collections, whose tests each have an engine context of their own on a headless platform of
/// its own and never reach the device.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "one window per process";
}
