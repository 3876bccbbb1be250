namespace Pavrin.Lua;

/// <summary>
/// Marks the body of one of the binding's own C functions (a static <c>int F(IntPtr L)</c> of a partial class,
/// <c>[MethodImpl(MethodImplOptions.NoInlining)]</c>). The generator writes its entry with the same template as
/// the wrappers' (the try block around a call of the body; an exception becomes the error return, prefixed
/// with <see cref="Function"/>) and lists it as <c>(Name, entry)</c> in the class's generated <c>HostEntries</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class LuaHostFunctionAttribute(string name, string function) : Attribute
{
    /// <summary>The function's name in binding.lua's host table.</summary>
    public string Name { get; } = name;

    /// <summary>The name its error messages start with.</summary>
    public string Function { get; } = function;
}
