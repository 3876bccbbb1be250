namespace Engine;

/// <summary>
/// Makes a public member of a <see cref="ScriptVisibleAttribute"/> type visible to scripts. A member whose
/// values cannot cross to Lua (a <c>ref</c> parameter, a pointer or span, a generic method whose type
/// parameters are not all parameter types, a type scripts cannot name), or a mark on a type that is not
/// visible, is a build error.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class ScriptMemberAttribute : Attribute
{
    /// <summary>
    /// The method is a leaf: it never calls back into scripts (no callbacks, no events or messages that scripts
    /// may listen to, no log lines) and never yields, and its parameters and result are plain numbers or
    /// booleans. Scripts then call it through LuaJIT's FFI. A method that cannot be a leaf gets a build warning
    /// and is called the usual way.
    /// </summary>
    public bool Leaf { get; set; }
}
