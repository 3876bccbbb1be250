namespace Pavrin.Lua;

/// <summary>The binding layer over LuaJIT (its classes arrive with the script host).</summary>
internal static class AssemblyMarker;
