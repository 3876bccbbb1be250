using System.Runtime.InteropServices;

namespace Pavrin.Lua.Native;

/// <summary>
/// Native stubs through which a bound C function raises its own Lua errors. A managed entry cannot call
/// lua_error (the unwinding would cross its frames and end the process), so without a stub it returns a
/// marker and a Lua wrapper raises the error: one more Lua call, and a vararg one, on every call. A stub is a
/// few instructions of machine code in front of one entry: it calls the entry and, when the entry returns a
/// negative count, jumps to lua_error with the message the entry left on top of the stack. By then the
/// entry's frames are gone, and the jump leaves no frame of the stub either, so the unwinder only meets
/// LuaJIT's own frames.
/// x86-64 System V only; elsewhere, or where executable memory is refused, <see cref="Available"/> is false
/// and the binding keeps its Lua wrappers. Stubs are never freed: there is one per bound entry (a few
/// thousand at most), made once per process, all bound classes in one batch when a state binds them all.
/// </summary>
internal static unsafe partial class RaisingStubs
{
    // push rbx; mov rbx, rdi; movabs rax, ENTRY; call rax; test eax, eax; js raise; pop rbx; ret;
    // raise: mov rdi, rbx; pop rbx; movabs rax, lua_error; jmp rax.
    // push rbx keeps the stack 16-byte aligned for the call; rbx (callee-saved) carries the state over it.
    static ReadOnlySpan<byte> Code =>
    [
        0x53,
        0x48, 0x89, 0xFB,
        0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0,
        0xFF, 0xD0,
        0x85, 0xC0,
        0x78, 0x02,
        0x5B,
        0xC3,
        0x48, 0x89, 0xDF,
        0x5B,
        0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0,
        0xFF, 0xE0,
    ];

    const int EntryAt = 6;
    const int RaiseAt = 28;
    const int Slot = 48;

    const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4;
    const int MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20;

    static readonly object Gate = new();
    static readonly Dictionary<IntPtr, IntPtr> Made = new();
    static bool? _available;

    /// <summary>True when this process can make stubs (x86-64 Linux, executable memory granted).</summary>
    public static bool Available
    {
        get
        {
            if (_available is { } known) return known;
            lock (Gate)
            {
                _available ??= RuntimeInformation.ProcessArchitecture == Architecture.X64 && OperatingSystem.IsLinux() &&
                               Environment.GetEnvironmentVariable("PAVRIN_LUA_STUBS") != "0" && Probe();
                return _available.Value;
            }
        }
    }

    /// <summary>Makes the stubs of <paramref name="entries"/> not made before, in one batch.</summary>
    public static void Prepare(IEnumerable<IntPtr> entries)
    {
        if (!Available) return;
        var list = entries.ToList();
        lock (Gate) MakeMissing(list);
    }

    static void MakeMissing(List<IntPtr> entries)
    {
        var missing = entries.Distinct().Where(e => !Made.ContainsKey(e)).ToList();
        if (missing.Count > 0) Make(missing);
    }

    /// <summary>The stub made before for <paramref name="entry"/>.</summary>
    public static IntPtr Of(IntPtr entry)
    {
        lock (Gate) return Made[entry];
    }

    /// <summary>Writes the stubs of <paramref name="entries"/> into fresh pages, then makes them executable
    /// and read-only: pages are never written again once code runs from them.</summary>
    static void Make(List<IntPtr> entries)
    {
        var raise = LuaLibrary.Require("lua_error");
        var size = (nuint)((entries.Count * Slot + Environment.SystemPageSize - 1) / Environment.SystemPageSize * Environment.SystemPageSize);
        var pages = Map(size);
        if (pages == IntPtr.Zero) throw new InvalidOperationException("no memory for the binding's native stubs");
        for (var i = 0; i < entries.Count; i++)
        {
            var stub = new Span<byte>((byte*)pages + i * Slot, Slot);
            Code.CopyTo(stub);
            stub[Code.Length..].Fill(0xCC);
            MemoryMarshal.Write(stub[EntryAt..], (long)entries[i]);
            MemoryMarshal.Write(stub[RaiseAt..], (long)raise);
            Made[entries[i]] = pages + i * Slot;
        }
        if (Protect(pages, size, PROT_READ | PROT_EXEC) != 0)
            throw new InvalidOperationException("the binding's native stubs could not be made executable");
    }

    /// <summary>Whether anonymous memory can be made executable here (some hardened systems refuse).</summary>
    static bool Probe()
    {
        var size = (nuint)Environment.SystemPageSize;
        var page = Map(size);
        if (page == IntPtr.Zero) return false;
        var ok = Protect(page, size, PROT_READ | PROT_EXEC) == 0;
        Unmap(page, size);
        return ok;
    }

    static IntPtr Map(nuint size)
    {
        var p = Mmap(IntPtr.Zero, size, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        return p == -1 ? IntPtr.Zero : p;
    }

    [LibraryImport("libc.so.6", EntryPoint = "mmap")]
    private static partial IntPtr Mmap(IntPtr address, nuint length, int protection, int flags, int fd, long offset);

    [LibraryImport("libc.so.6", EntryPoint = "mprotect")]
    private static partial int Protect(IntPtr address, nuint length, int protection);

    [LibraryImport("libc.so.6", EntryPoint = "munmap")]
    private static partial int Unmap(IntPtr address, nuint length);
}
