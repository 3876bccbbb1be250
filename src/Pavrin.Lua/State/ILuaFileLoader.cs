namespace Pavrin.Lua;

/// <summary>
/// Reads script files for <c>require</c> and <see cref="LuaState.DoFile"/>. The state asks it first and
/// falls back to its own search paths when it returns null. Called on the main thread, during the call
/// into Lua that needs the file; an exception it throws becomes a Lua error of that call.
/// </summary>
public interface ILuaFileLoader
{
    /// <summary>The bytes of the script <paramref name="name"/> ("Main.lua", "Framework/Util.lua": the module
    /// name of <c>require</c> with dots as "/" and ".lua" appended), or null when this loader has none.</summary>
    byte[]? ReadFile(string name);
}
