// Native: LuaJIT mapped at process start. LuaJIT places its machine code within ±1 GB of the library
// (its jumps reach 2 GB) by trying random addresses there. Opened late with dlopen, the library lands
// right next to the .NET runtime's large address-space reservations (executable memory, the GC's region
// range), so most of that window is taken and the allocation can fail ("failed to allocate mcode memory").
// Listed in LD_PRELOAD, the dynamic loader maps it before the runtime reserves anything, beside the other
// start-up libraries, where the window stays about half free. The process re-executes itself once with
// LD_PRELOAD set: execve keeps the process id, so the parent, exit codes and signals see one process.
using System.Runtime.InteropServices;
using System.Text;

namespace Pavrin.Lua.Native;

/// <summary>Re-executes the process once with LuaJIT in LD_PRELOAD (Linux; see the file comment).</summary>
public static partial class LuaPreload
{
    /// <summary>Set in the re-executed process: "1", or "1:" and the LD_PRELOAD it had before. It stops a second
    /// re-exec and lets <see cref="Ensure"/> give child processes the original value back.</summary>
    public const string GuardVariable = "PAVRIN_LUAJIT_PRELOADED";

    /// <summary>The environment variable that turns the re-exec off when set to "0".</summary>
    public const string SwitchVariable = "PAVRIN_LUAJIT_PRELOAD";

    /// <summary>Call first thing in Main, before any thread or file of the program's own is started. When
    /// LuaJIT is not mapped yet, replaces the process with the same program, arguments and environment plus
    /// LD_PRELOAD; returns only when no re-exec is needed or possible (the JIT then works as before, and the
    /// start-up check of the first state reports it if it does not).</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux()) return;
        var guard = Environment.GetEnvironmentVariable(GuardVariable);
        if (guard != null)
        {
            // Child processes get the LD_PRELOAD the user had; the library stays mapped in this one.
            var colon = guard.IndexOf(':', StringComparison.Ordinal);
            Environment.SetEnvironmentVariable("LD_PRELOAD", colon < 0 ? null : guard[(colon + 1)..]);
            Environment.SetEnvironmentVariable(GuardVariable, null);
            return;
        }
        if (Environment.GetEnvironmentVariable(SwitchVariable) == "0") return;
        var path = LuaLibrary.Path;
        if (!File.Exists(path) || IsMapped(path)) return;
        try
        {
            var argv = Split(File.ReadAllBytes("/proc/self/cmdline"));
            if (argv.Count == 0) return;
            var env = new List<byte[]>();
            string? preload = null;
            foreach (var entry in Split(File.ReadAllBytes("/proc/self/environ")))
            {
                if (StartsWith(entry, "LD_PRELOAD=")) preload = Encoding.UTF8.GetString(entry, 11, entry.Length - 11);
                else if (!StartsWith(entry, GuardVariable + "=")) env.Add(entry);
            }
            env.Add(Encoding.UTF8.GetBytes("LD_PRELOAD=" + path + (string.IsNullOrEmpty(preload) ? "" : " " + preload)));
            env.Add(Encoding.UTF8.GetBytes(GuardVariable + "=1" + (string.IsNullOrEmpty(preload) ? "" : ":" + preload)));
            Exec(argv, env);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Whether the library file at <paramref name="path"/> is mapped into this process.</summary>
    public static bool IsMapped(string path)
    {
        var real = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
        foreach (var line in File.ReadLines("/proc/self/maps"))
            if (line.EndsWith(" " + real, StringComparison.Ordinal) || line.EndsWith(" " + path, StringComparison.Ordinal))
                return true;
        return false;
    }

    static unsafe void Exec(List<byte[]> argv, List<byte[]> env)
    {
        var blocks = new List<IntPtr>();
        try
        {
            var args = Block(argv, blocks);
            var envp = Block(env, blocks);
            // execve keeps the calling thread's signal mask; the new program starts with none blocked.
            var empty = stackalloc byte[128];
            new Span<byte>(empty, 128).Clear();
            _ = SigMask(2 /* SIG_SETMASK */, empty, null);
            _ = ExecVe("/proc/self/exe", args, envp);
        }
        finally
        {
            foreach (var b in blocks) Marshal.FreeHGlobal(b);
        }
    }

    // A NULL-terminated array of NUL-terminated strings in unmanaged memory.
    static unsafe IntPtr* Block(List<byte[]> items, List<IntPtr> blocks)
    {
        var array = (IntPtr*)Marshal.AllocHGlobal((items.Count + 1) * sizeof(IntPtr));
        blocks.Add((IntPtr)array);
        for (var i = 0; i < items.Count; i++)
        {
            var s = Marshal.AllocHGlobal(items[i].Length + 1);
            blocks.Add(s);
            Marshal.Copy(items[i], 0, s, items[i].Length);
            ((byte*)s)[items[i].Length] = 0;
            array[i] = s;
        }
        array[items.Count] = IntPtr.Zero;
        return array;
    }

    static List<byte[]> Split(byte[] data)
    {
        var parts = new List<byte[]>();
        var start = 0;
        for (var i = 0; i < data.Length; i++)
            if (data[i] == 0)
            {
                parts.Add(data[start..i]);
                start = i + 1;
            }
        if (start < data.Length) parts.Add(data[start..]);
        return parts;
    }

    static bool StartsWith(byte[] entry, string prefix) =>
        entry.AsSpan().StartsWith(Encoding.ASCII.GetBytes(prefix));

    [LibraryImport("libc.so.6", EntryPoint = "execve", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int ExecVe(string path, IntPtr* argv, IntPtr* envp);

    [LibraryImport("libc.so.6", EntryPoint = "pthread_sigmask")]
    private static unsafe partial int SigMask(int how, byte* set, byte* old);
}
