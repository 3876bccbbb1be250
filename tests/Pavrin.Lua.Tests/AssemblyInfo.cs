using System.Runtime.CompilerServices;

// Test classes run side by side: each test opens an engine context of its own (LuaFixture, EngineFixture)
// and a Lua state of its own, and reaching the engine from a test that has none fails at once.
static class ParallelTests
{
    [ModuleInitializer]
    internal static void RequireContexts() => Engine.EngineContext.requireOpen = true;
}
