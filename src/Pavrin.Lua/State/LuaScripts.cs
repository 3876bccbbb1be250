namespace Pavrin.Lua;

/// <summary>The layer's own Lua scripts, embedded in this assembly under Scripts/.</summary>
internal static class LuaScripts
{
    public static byte[] Read(string fileName)
    {
        using var stream = typeof(LuaScripts).Assembly.GetManifestResourceStream("Pavrin.Lua.Scripts." + fileName)
            ?? throw new InvalidOperationException("embedded script missing: " + fileName);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
