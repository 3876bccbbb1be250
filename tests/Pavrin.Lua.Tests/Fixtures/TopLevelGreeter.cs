using Pavrin.Lua;

/// <summary>A class without namespace: scripts find it at the top level.</summary>
[LuaExpose]
public class TopLevelGreeter
{
    public static string Hello() => "hi";
}
