using Pavrin.Lua.Native;

namespace Pavrin.Player.Tests.Startup;

/// <summary>The player re-executes itself once with LuaJIT in LD_PRELOAD, in the process its caller started,
/// so that the caller's process id, signals and exit code stay those of the run.</summary>
public sealed class LuaPreloadTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("pavrin-preload-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void TheRunGoesOnInTheStartedProcessWithLuaJitPreloadedAndAWorkingJit()
    {
        // Started as a user starts it: the test scripts preload LuaJIT into the test host, not into the player.
        using var run = PlayerProcess.Start(["run", "--headless", "--data", _data],
            environment: new Dictionary<string, string?> { ["LD_PRELOAD"] = null });
        run.WaitForLine("[info] demo home shown");
        // The environment the kernel shows is the one of the last execve of this very process id.
        var env = File.ReadAllText($"/proc/{run.Id}/environ").Split('\0');
        Assert.Contains(env, e => e == "LD_PRELOAD=" + LuaLibrary.DefaultPath);
        Assert.Contains(env, e => e.StartsWith(LuaPreload.GuardVariable + "=", StringComparison.Ordinal));

        run.Signal("TERM");
        var r = run.WaitForExit();
        Assert.Equal(143, r.exitCode);
        Assert.DoesNotContain("JIT compiler does not work", r.stderr);
    }
}
