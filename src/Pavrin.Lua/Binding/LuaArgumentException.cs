namespace Pavrin.Lua;

/// <summary>Bad arguments of a bound call; its message is the whole Lua error text (it already names the
/// function, the parameter and the types seen).</summary>
public sealed class LuaArgumentException(string message) : Exception(message);
