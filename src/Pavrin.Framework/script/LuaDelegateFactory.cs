using Pavrin.Lua;

namespace Framework;

/// <summary>Turns a script function into a host parameterless callback, for scripts that hand a function to a
/// control expecting one. Main thread.</summary>
[LuaExpose]
public static class LuaDelegateFactory
{
    /// <summary>A callback that calls <paramref name="callback"/>, as callback(callObject) when
    /// <paramref name="callObject"/> is given. The callback holds its own reference to the function; a script
    /// error in a call is logged with its traceback and the call returns.</summary>
    public static Action CreateAction(LuaFunction callback, LuaTable? callObject = null) =>
        Pavrin.Lua.LuaDelegateFactory.CreateAction(callback, callObject);
}
