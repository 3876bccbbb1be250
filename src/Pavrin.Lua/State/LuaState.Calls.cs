using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    int _tracebackRef;

    /// <summary>Calls the function below <paramref name="nargs"/> arguments on the top of the stack with the
    /// traceback message handler; on failure the handler's text (error and traceback) is left on the top.</summary>
    internal int PCall(int nargs, int nresults)
    {
        var fn = lua_gettop(L) - nargs;
        if (_tracebackRef == 0) return lua_pcall(L, nargs, nresults, 0);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        lua_insert(L, fn);
        var status = lua_pcall(L, nargs, nresults, fn);
        lua_remove(L, fn);
        return status;
    }

    /// <summary>The registry reference of the traceback message handler (0 while the state has none yet).</summary>
    internal int TracebackRef
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _tracebackRef;
    }

    /// <summary>The error text on the top of the stack (popped).</summary>
    internal string PopErrorText() => PopErrorText(L);

    internal static string PopErrorText(IntPtr L)
    {
        var text = lua_type(L, -1) == LUA_TSTRING ? Native.LuaApi.ToString(L, -1)! : "(error object is a " + TypeName(lua_type(L, -1)) + " value)";
        lua_pop(L, 1);
        return text;
    }

    /// <summary>Logs a failed call's text at error level, or throws it as a <see cref="LuaException"/>.</summary>
    internal void Report(string text, bool throwing)
    {
        if (throwing) throw LuaException.FromHandlerText(text);
        LogScriptError(text);
    }

    /// <summary>The script errors of one engine context.</summary>
    sealed class ScriptErrors
    {
        public int count;
        public Action<string>? logged;
    }

    static ScriptErrors Errors => EngineContext.current.Service<ScriptErrors>();

    /// <summary>Script errors logged in this engine context so far: Lua errors of calls from the host that
    /// were logged rather than thrown, and those that the event lists and waiting script functions log. Any
    /// thread may read.</summary>
    public static int ScriptErrorCount => Volatile.Read(ref Errors.count);

    /// <summary>Raised on the main thread after each script error counted by <see cref="ScriptErrorCount"/> was
    /// logged, with its text (the error and its traceback).</summary>
    public static event Action<string>? ScriptErrorLogged
    {
        add { lock (Errors) Errors.logged += value; }
        remove { lock (Errors) Errors.logged -= value; }
    }

    /// <summary>Logs a script error at error level and counts it (hosts that catch a <see cref="LuaException"/>
    /// and log it themselves use it, so the error counts as the binding's own reports do).</summary>
    public static void LogScriptError(string text)
    {
        var errors = Errors;
        Interlocked.Increment(ref errors.count);
        Log.Error(text);
        errors.logged?.Invoke(text);
    }

    internal bool LoadChunk(ReadOnlySpan<byte> code, string chunkName, out string? error) =>
        LoadChunkOn(L, code, chunkName, out error);

    /// <summary>Compiles a chunk onto the stack of <paramref name="L"/> (this state or one of its coroutines).</summary>
    internal static bool LoadChunkOn(IntPtr L, ReadOnlySpan<byte> code, string chunkName, out string? error)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* p = code)
        fixed (byte* n = name)
        {
            byte empty = 0;
            status = luaL_loadbuffer(L, p == null ? &empty : p, (nuint)code.Length, n);
        }
        if (status == LUA_OK)
        {
            error = null;
            return true;
        }
        error = PopErrorText(L);
        return false;
    }

    object?[]? Run(ReadOnlySpan<byte> code, string chunkName, bool throwing)
    {
        ThrowIfDisposed();
        ReleasePending();
        if (!Enter())
        {
            Report(ClosingText, throwing);
            return null;
        }
        var top = lua_gettop(L);
        try
        {
            if (!LoadChunk(code, chunkName, out var error))
            {
                Report(error!, throwing);
                return null;
            }
            if (PCall(0, LUA_MULTRET) != LUA_OK)
            {
                Report(PopErrorText(), throwing);
                return null;
            }
            return Results(top);
        }
        finally
        {
            lua_settop(L, top);
            Leave();
        }
    }

    /// <summary>The values above <paramref name="top"/> as host values.</summary>
    internal object?[] Results(int top)
    {
        var n = lua_gettop(L) - top;
        if (n <= 0) return [];
        var results = new object?[n];
        for (var i = 0; i < n; i++) results[i] = LuaValue.ToObject(this, L, top + 1 + i);
        return results;
    }

    /// <summary>Runs a chunk of Lua source. Errors (syntax or run time) are logged with their traceback and
    /// give null; otherwise the chunk's results converted to host values.</summary>
    public object?[]? DoString(string chunk, string chunkName = "chunk") =>
        Run(Encoding.UTF8.GetBytes(chunk), chunkName, throwing: false);

    /// <summary>As <see cref="DoString"/>, but a Lua error is thrown as a <see cref="LuaException"/>.</summary>
    public object?[] DoStringOrThrow(string chunk, string chunkName = "chunk") =>
        Run(Encoding.UTF8.GetBytes(chunk), chunkName, throwing: true)!;

    /// <summary>Runs a Lua chunk held as bytes (a file's content), named <paramref name="chunkName"/> in tracebacks.</summary>
    public object?[]? DoBuffer(ReadOnlySpan<byte> code, string chunkName) => Run(code, chunkName, throwing: false);

    /// <summary>Runs the script <paramref name="name"/> (".lua" appended when missing) found through the
    /// <see cref="Loader"/>, then the search paths. A missing file or a Lua error is logged and gives null.</summary>
    public object?[]? DoFile(string name) => RunFile(name, throwing: false);

    /// <summary>As <see cref="DoFile"/>, but a missing file or a Lua error is thrown as a <see cref="LuaException"/>.</summary>
    public object?[] DoFileOrThrow(string name) => RunFile(name, throwing: true)!;

    object?[]? RunFile(string name, bool throwing)
    {
        ThrowIfDisposed();
        var fileName = name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua";
        var bytes = ReadScript(fileName);
        if (bytes == null)
        {
            Report("cannot find script '" + fileName + "'" + SearchedText(fileName), throwing);
            return null;
        }
        return Run(bytes, "@" + fileName, throwing);
    }
}
