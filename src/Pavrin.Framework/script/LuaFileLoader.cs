using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The app's script reader. For a script name f (".lua" appended when missing) it tries, in order:
/// the downloaded scripts of this app version (<see cref="LuaConst.luaResDir"/> + "/" + f, or f itself when
/// absolute), the shared add-on scripts (<see cref="LuaConst.addonLuaResDir"/>; a hit is logged as one
/// information line "最终的 " + path), the scripts built into the app (the engine resource "64/Lua/" + f);
/// then it returns null so that the binding goes on with its own search paths. A 32-bit reader uses
/// <see cref="LuaConst.luaResDir_32"/>, <see cref="LuaConst.addonLuaResDir_32"/> and "32/Lua/". So a
/// downloaded script replaces an add-on or built-in one of the same name. The folders are read at every
/// lookup. Main thread (the binding calls it during require and DoFile); a file that exists but cannot be
/// read throws, which the binding turns into a Lua error of that call.
/// </summary>
public sealed class LuaFileLoader : ILuaFileLoader
{
    readonly bool _is64Bit;

    /// <summary>A reader for this process's word size.</summary>
    public LuaFileLoader() : this(Environment.Is64BitProcess) { }

    /// <summary>A reader for the script set of a 64-bit (true) or 32-bit (false) build.</summary>
    public LuaFileLoader(bool is64Bit) => _is64Bit = is64Bit;

    public byte[]? ReadFile(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var f = name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua";

        var downloaded = PathIn(_is64Bit ? LuaConst.luaResDir : LuaConst.luaResDir_32, f);
        if (downloaded != null && File.Exists(downloaded)) return File.ReadAllBytes(downloaded);

        var addon = PathIn(_is64Bit ? LuaConst.addonLuaResDir : LuaConst.addonLuaResDir_32, f);
        if (addon != null && File.Exists(addon))
        {
            Log.Info("最终的 " + addon);
            return File.ReadAllBytes(addon);
        }

        return Resources.LoadBytes((_is64Bit ? "64/Lua/" : "32/Lua/") + f);
    }

    /// <summary>f itself when absolute, else folder + "/" + f; null while the folder is still an unbound
    /// version pattern, which would otherwise be looked up relative to the working directory.</summary>
    static string? PathIn(string folder, string f)
    {
        if (Path.IsPathRooted(f)) return f;
        if (folder.Contains("{0}", StringComparison.Ordinal) || folder.Contains("{1}", StringComparison.Ordinal)) return null;
        return folder + "/" + f;
    }
}
