using System.Runtime.InteropServices;

namespace Pavrin.Lua.Native;

/// <summary>
/// The C library's dynamic loader. LuaJIT is opened through it rather than through
/// <see cref="NativeLibrary"/> because native Lua modules need LuaJIT's symbols in the global scope
/// (RTLD_GLOBAL), which the runtime's loader does not offer.
/// </summary>
internal static partial class LibC
{
    public const int RTLD_NOW = 2;
    public const int RTLD_GLOBAL = 0x100;

    [LibraryImport("libc.so.6", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpenLibC(string? file, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "dlsym", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlSymLibC(IntPtr handle, string symbol);

    [LibraryImport("libc.so.6", EntryPoint = "dlerror")]
    private static partial IntPtr DlErrorLibC();

    /// <summary>Opens a shared library with RTLD_NOW | RTLD_GLOBAL; zero and the loader's message when it fails.</summary>
    public static IntPtr Open(string path, out string? error)
    {
        var handle = DlOpenLibC(path, RTLD_NOW | RTLD_GLOBAL);
        error = handle == IntPtr.Zero ? LastError() : null;
        return handle;
    }

    /// <summary>The address of an exported symbol, or zero.</summary>
    public static IntPtr Symbol(IntPtr handle, string name) => DlSymLibC(handle, name);

    static string LastError()
    {
        var p = DlErrorLibC();
        return p == IntPtr.Zero ? "unknown error" : Marshal.PtrToStringUTF8(p) ?? "unknown error";
    }
}
