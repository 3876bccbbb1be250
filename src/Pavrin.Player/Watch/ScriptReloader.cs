using Pavrin.Lua;

namespace Pavrin.Player.Watch;

/// <summary>What reloading one script did.</summary>
internal enum ScriptReload
{
    /// <summary>A loaded module's table was updated in place.</summary>
    Module,

    /// <summary>"Main.lua", which is run rather than required, ran again with its globals updated in place.</summary>
    Script,

    /// <summary>Nothing running has loaded the script; the next require reads the new file.</summary>
    Unused,
}

/// <summary>
/// Puts a changed script into a running Lua state (the rules are those of reload.lua beside this file, and
/// docs/scripting.md, "Changing a running app"). A failure (an error raised by the new code or by a reload
/// hook) leaves the state as it was and is returned with its traceback. Main thread.
/// </summary>
internal sealed class ScriptReloader : IDisposable
{
    LuaFunction? _reload;

    /// <summary>Reloads <paramref name="path"/> (below the script folder, "Game/Counter.lua") with its new
    /// <paramref name="source"/> in <paramref name="state"/>.</summary>
    /// <exception cref="LuaException">The new code or a hook raised an error; the message has the traceback.</exception>
    public ScriptReload Reload(LuaState state, string path, string source)
    {
        var reload = FunctionFor(state);
        var results = reload.CallOrThrow(path, source);
        var what = results.Length > 0 ? results[0] as string : null;
        if (what == null)
        {
            var error = results.Length > 1 ? results[1]?.ToString() : null;
            throw new LuaException(error ?? path + ": the reload failed", error ?? "");
        }
        return what switch
        {
            "module" => ScriptReload.Module,
            "script" => ScriptReload.Script,
            _ => ScriptReload.Unused,
        };
    }

    LuaFunction FunctionFor(LuaState state)
    {
        if (_reload is { IsAlive: true } alive && ReferenceEquals(alive.State, state)) return alive;
        _reload?.Dispose();
        using var stream = typeof(ScriptReloader).Assembly.GetManifestResourceStream("Pavrin.Player.Watch.reload.lua")!;
        using var reader = new StreamReader(stream);
        var made = state.DoStringOrThrow(reader.ReadToEnd(), "@pavrin/reload.lua");
        _reload = made.Length > 0 ? made[0] as LuaFunction : null;
        return _reload ?? throw new InvalidOperationException("reload.lua returned no function");
    }

    public void Dispose()
    {
        _reload?.Dispose();
        _reload = null;
    }
}
