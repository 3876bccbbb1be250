namespace Pavrin.Lua;

/// <summary>Where an entry goes in the class's Lua tables.</summary>
internal enum LuaSection
{
    Method,
    Getter,
    Setter,
    StaticMethod,
    StaticGetter,
    StaticSetter,
    Constructor,
}

/// <summary>
/// What a generated <c>Register</c> method declares about one class: its C functions by Lua name and the
/// description of every member (for <see cref="LuaRegistry.DescribeAll"/>). Filled once per process.
/// </summary>
public sealed class LuaClassBuilder
{
    internal readonly List<(LuaSection section, string name, IntPtr fn)> Functions = new();
    internal readonly List<(string name, double value)> EnumValues = new();
    internal readonly List<LuaMemberDescription> Members = new();
    internal readonly List<(string name, bool isStatic, IntPtr entry, string shape)> Leaves = new();
    internal readonly List<(Type receiver, string name, IntPtr fn, LuaMemberDescription description)> Extensions = new();

    /// <summary>The entries that raise their own errors behind native stubs: methods, static functions,
    /// constructors, event accessors and extension methods.</summary>
    internal IEnumerable<IntPtr> RaisingEntries => Functions
        .Where(f => Raises(f.section))
        .Select(f => f.fn)
        .Concat(Extensions.Select(e => e.fn));

    /// <summary>True for the sections whose entries raise their own errors behind native stubs.</summary>
    internal static bool Raises(LuaSection section) =>
        section is LuaSection.Method or LuaSection.StaticMethod or LuaSection.Constructor;

    /// <summary>A method (all overloads behind one function). Each overload reads "type name, type name -> result".</summary>
    public void Method(string name, IntPtr fn, bool isStatic, params string[] overloads)
    {
        Functions.Add((isStatic ? LuaSection.StaticMethod : LuaSection.Method, name, fn));
        Members.Add(new LuaMemberDescription(name, "method", isStatic, overloads, null, false, false));
    }

    /// <summary>A static extension method (already declared with <see cref="Method"/>) that instances of
    /// <paramref name="receiver"/> also reach as an instance method: <c>obj:Name(...)</c> calls
    /// <paramref name="fn"/> with obj as its first argument. The overloads are shown without the receiver.</summary>
    public void Extension(Type receiver, string name, IntPtr fn, params string[] overloads) =>
        Extensions.Add((receiver, name, fn, new LuaMemberDescription(name, "method", false, overloads, null, false, false)));

    /// <summary>
    /// The typed C entry of a leaf method also declared with <see cref="Method"/> (whose C function stays the
    /// general path). <paramref name="shape"/> is "result:parameters", one letter a type: d double, f float,
    /// i int, l long, b bool, v void ("d:dd" returns a double and takes two). The entry takes the state's slot,
    /// then (instance methods) the object's handle, then the parameters; it never throws (see
    /// <see cref="LuaCall.LeafFail"/>).
    /// </summary>
    public void Leaf(string name, bool isStatic, IntPtr entry, string shape) => Leaves.Add((name, isStatic, entry, shape));

    /// <summary>The constructors, reached as <c>Class(...)</c> and <c>Class.New(...)</c>.</summary>
    public void Constructor(IntPtr fn, params string[] overloads)
    {
        Functions.Add((LuaSection.Constructor, "New", fn));
        Members.Add(new LuaMemberDescription("New", "constructor", true, overloads, null, false, false));
    }

    /// <summary>A property or field (<paramref name="kind"/>), with a getter and/or a setter (zero when absent).</summary>
    public void Property(string name, string kind, bool isStatic, string type, IntPtr getter, IntPtr setter)
    {
        if (getter != IntPtr.Zero) Functions.Add((isStatic ? LuaSection.StaticGetter : LuaSection.Getter, name, getter));
        if (setter != IntPtr.Zero) Functions.Add((isStatic ? LuaSection.StaticSetter : LuaSection.Setter, name, setter));
        Members.Add(new LuaMemberDescription(name, kind, isStatic, [], type, getter != IntPtr.Zero, setter != IntPtr.Zero));
    }

    /// <summary>An event, reached through the methods <c>add_Name(func[, self])</c> and <c>remove_Name(func[, self])</c>.</summary>
    public void Event(string name, bool isStatic, string type, IntPtr add, IntPtr remove)
    {
        var section = isStatic ? LuaSection.StaticMethod : LuaSection.Method;
        Functions.Add((section, "add_" + name, add));
        Functions.Add((section, "remove_" + name, remove));
        Members.Add(new LuaMemberDescription(name, "event", isStatic, ["function func, table self"], type, false, false));
    }

    /// <summary>A value of an enumeration, a number in Lua.</summary>
    public void EnumValue(string name, double value)
    {
        EnumValues.Add((name, value));
        Members.Add(new LuaMemberDescription(name, "enumValue", true, [], value.ToString(System.Globalization.CultureInfo.InvariantCulture), true, false));
    }
}

/// <summary>One member of a bound class as <see cref="LuaRegistry.DescribeAll"/> reports it.</summary>
public sealed record LuaMemberDescription(
    string Name, string Kind, bool IsStatic, string[] Overloads, string? Type, bool CanRead, bool CanWrite);
