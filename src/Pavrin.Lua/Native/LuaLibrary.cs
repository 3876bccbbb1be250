// Native: finding and opening LuaJIT, and its C interface as unmanaged function pointers.
// Depends on libc's dynamic loader only. It does not know about states, references or classes;
// it never raises a Lua error (see LuaApi for which entry points may run metamethods or the GC).
namespace Pavrin.Lua.Native;

/// <summary>
/// Where the LuaJIT library comes from. The path is read once, when the C interface is first used:
/// set <see cref="Path"/> (or the environment variable PAVRIN_LUAJIT) before creating the first state.
/// </summary>
public static class LuaLibrary
{
    /// <summary>Debian's LuaJIT 2.1 library, package libluajit-5.1-2.</summary>
    public const string DefaultPath = "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2";

    /// <summary>The environment variable that overrides <see cref="DefaultPath"/>.</summary>
    public const string EnvironmentVariable = "PAVRIN_LUAJIT";

    static string? _path;
    static IntPtr _handle;

    /// <summary>The library to open: this property when set, else PAVRIN_LUAJIT, else <see cref="DefaultPath"/>.
    /// Setting it after the library was opened has no effect on the running process.</summary>
    public static string Path
    {
        get => _path ?? NonEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable)) ?? DefaultPath;
        set => _path = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>True once the library is open.</summary>
    public static bool IsLoaded => _handle != IntPtr.Zero;

    /// <summary>The dlopen handle of LuaJIT, opening it on first use.</summary>
    /// <exception cref="DllNotFoundException">The library is missing or cannot be opened; the message names the
    /// path and the Debian package.</exception>
    public static IntPtr Handle
    {
        get
        {
            if (_handle != IntPtr.Zero) return _handle;
            var path = Path;
            var handle = LibC.Open(path, out var error);
            if (handle == IntPtr.Zero) throw new DllNotFoundException(MissingMessage(path, error));
            _handle = handle;
            return handle;
        }
    }

    /// <summary>An exported symbol of LuaJIT.</summary>
    /// <exception cref="EntryPointNotFoundException">The library lacks it (not a LuaJIT 2.1 / Lua 5.1 library).</exception>
    internal static IntPtr Require(string name)
    {
        var p = LibC.Symbol(Handle, name);
        if (p == IntPtr.Zero)
            throw new EntryPointNotFoundException($"{Path} does not export {name}: it is not a LuaJIT 2.1 library");
        return p;
    }

    internal static string MissingMessage(string path, string? error) =>
        $"LuaJIT could not be opened from {path} ({error}). Install the Debian package libluajit-5.1-2 " +
        $"(apt-get install libluajit-5.1-2) or point {EnvironmentVariable} at a LuaJIT 2.1 library.";

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
