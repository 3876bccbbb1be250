using System.Runtime.CompilerServices;

// Test classes run side by side: most run the player in a child process of its own; those that run
// it in this process open an engine context of their own (EngineFixture), and reaching the engine from
// a test that has none fails at once. Window tests share one collection.
static class ParallelTests
{
    [ModuleInitializer]
    internal static void RequireContexts() => Engine.EngineContext.requireOpen = true;
}
