using Pavrin.Lua.Native;

namespace Pavrin.Lua.Tests.Native;

// In the re-executed process child processes must get the LD_PRELOAD the user had, not LuaJIT.
[Collection(ProcessSettingsCollection.Name)]
public sealed class LuaPreloadTests
{
    [Theory]
    [InlineData("1", null)]
    [InlineData("1:/opt/user.so", "/opt/user.so")]
    public void TheReexecutedProcessGivesTheUsersPreloadBack(string guard, string? restored)
    {
        string[] names = ["LD_PRELOAD", LuaPreload.GuardVariable, LuaPreload.SwitchVariable];
        var saved = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            // The switch keeps this test host from being re-executed should the guard not be seen.
            Environment.SetEnvironmentVariable(LuaPreload.SwitchVariable, "0");
            Environment.SetEnvironmentVariable("LD_PRELOAD", LuaLibrary.DefaultPath);
            Environment.SetEnvironmentVariable(LuaPreload.GuardVariable, guard);
            LuaPreload.Ensure();
            Assert.Equal(restored, Environment.GetEnvironmentVariable("LD_PRELOAD"));
            Assert.Null(Environment.GetEnvironmentVariable(LuaPreload.GuardVariable));
        }
        finally
        {
            for (var i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], saved[i]);
        }
    }
}
