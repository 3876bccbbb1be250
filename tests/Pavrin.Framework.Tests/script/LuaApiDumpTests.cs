using Pavrin.Lua;

namespace Pavrin.Framework.Tests.script;

/// <summary>
/// docs/lua-api.json is the whole script surface as <see cref="LuaRegistry.DescribeAll"/> writes it, so that
/// every change of the surface shows in review. With PAVRIN_UPDATE_API=1 the test writes the file instead of
/// comparing it.
/// </summary>
public sealed class LuaApiDumpTests
{
    const string UpdateVariable = "PAVRIN_UPDATE_API";

    /// <summary>Every assembly that declares a surface: the binding (the engine's surface) and the framework.</summary>
    internal static void IncludeEverySurface()
    {
        LuaRegistry.Include(typeof(LuaState).Assembly);
        LuaRegistry.Include(typeof(Core.Config).Assembly);
    }

    [Fact]
    public void TheCommittedApiDumpMatchesTheSurface()
    {
        IncludeEverySurface();
        var generated = LuaRegistry.DescribeAll();
        var path = DumpPath();

        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            File.WriteAllText(path, generated);
            return;
        }

        Assert.True(File.Exists(path), path + " is missing. " + HowToRegenerate);
        var committed = File.ReadAllText(path).Replace("\r\n", "\n");
        if (committed == generated) return;
        Assert.Fail("docs/lua-api.json differs from the script surface, first at line " + FirstDifference(committed, generated) +
            ". " + HowToRegenerate);
    }

    const string HowToRegenerate = "If the change of the surface is intended, regenerate the file with " +
        "`PAVRIN_UPDATE_API=1 dotnet test tests/Pavrin.Framework.Tests --filter LuaApiDumpTests` and commit it.";

    static string FirstDifference(string committed, string generated)
    {
        var a = committed.Split('\n');
        var b = generated.Split('\n');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return (i + 1) + " (committed: " + a[i].Trim() + ", now: " + b[i].Trim() + ")";
        return (Math.Min(a.Length, b.Length) + 1) + " (one of them ends there)";
    }

    /// <summary>docs/lua-api.json of the source tree the tests were built from.</summary>
    static string DumpPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx")))
                return Path.Combine(dir.FullName, "docs", "lua-api.json");
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }
}
