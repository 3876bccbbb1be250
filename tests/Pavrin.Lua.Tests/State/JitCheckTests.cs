namespace Pavrin.Lua.Tests.State;

// The start-up check runs a hot loop and counts compiled traces: a JIT that is switched on but cannot
// compile (as when its machine-code area could not be allocated) must be reported, not only one that is off.
public sealed class JitCheckTests : LuaFixture
{
    [Fact]
    public void AWorkingJitCompilesTheProbeAndLogsNothing()
    {
        Assert.True(Lua.JitEnabled);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("jit.off()", "the JIT compiler is off")]
    // The compiler stays on but every trace aborts, which jit.status() does not show.
    [InlineData("jit.opt.start('maxrecord=1')", "compiled no trace (trace abort code")]
    public void AJitThatCompilesNoTraceIsAnError(string setup, string reason)
    {
        Lua.DoStringOrThrow(setup);
        Lua.CheckJit();
        Assert.False(Lua.JitEnabled);
        var error = Assert.Single(Errors);
        Assert.Contains("JIT compiler does not work", error);
        Assert.Contains(reason, error);
    }
}
