using System.Runtime.CompilerServices;

// Test classes run side by side: each test opens an engine context of its own (EngineFixture), and
// reaching the engine from a test that has none fails at once. Window tests share one collection.
static class ParallelTests
{
    [ModuleInitializer]
    internal static void RequireContexts() => Engine.EngineContext.requireOpen = true;
}
