// The shape of every C function the binding hands to Lua: an [UnmanagedCallersOnly] entry that holds only the
// try block around a call of its body, and turns an exception into the error return. The body has no try
// block of its own, because a P/Invoke inside one is never inlined on 64-bit: each Lua C call of the body
// would go through a stub with the full GC transition instead of a direct call. Used by the wrappers and by
// the binding's own host functions ([LuaHostFunction] bodies).
using System.Text;

namespace Pavrin.Lua.Generator;

internal static class EntryTemplate
{
    public const string Attr = "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";
    public const string Fn = "(global::System.IntPtr)(delegate* unmanaged[Cdecl]<global::System.IntPtr, int>)&";
    public const string Optimized = "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]";
    public const string Body = "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining | global::System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]";

    /// <summary>The entry <paramref name="entry"/> calling <paramref name="body"/>; an exception becomes the error
    /// return of <paramref name="function"/> (a C# string literal). <paramref name="raising"/>: the entry of a
    /// method, static function or constructor, which may sit behind a native stub that raises its errors
    /// (LuaCall.Raise); getters, setters and host functions always return the error to a Lua wrapper.</summary>
    public static void Write(StringBuilder sb, string entry, string body, string function, bool raising = false)
    {
        sb.AppendLine();
        sb.AppendLine("    " + Attr);
        // Called only from native code, these never tier up on their own: compile them optimised at once.
        sb.AppendLine("    " + Optimized);
        sb.AppendLine($"    static int {entry}(global::System.IntPtr L)");
        sb.AppendLine("    {");
        sb.AppendLine("        try");
        sb.AppendLine("        {");
        sb.AppendLine($"            return {body}(L);");
        sb.AppendLine("        }");
        sb.AppendLine("        catch (global::System.Exception e)");
        sb.AppendLine("        {");
        sb.AppendLine($"            return global::Pavrin.Lua.LuaCall.{(raising ? "Raise" : "Fail")}(L, e, {function});");
        sb.AppendLine("        }");
        sb.AppendLine("    }");
    }
}
