/*
 * Sample types for the binding tests, covering overloads, optional and params arguments, fields,
 * properties, events, delegates, enums, extension methods and hidden members. Most Calculator
 * methods return their argument or a small function of it, so a test can tell what arrived from
 * what came back. A few change state: the constructors count into Created, while the one-argument
 * Add and Plus change Value. The attributes decide what scripts may see.
 */
using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Sample;

/// <summary>A class with every kind of member the binding serves.</summary>
[LuaExpose]
public class Calculator
{
    public Calculator() => Created++;

    /// <summary>
    /// Goes through the parameterless constructor, so Created rises by one whichever is used.
    /// </summary>
    public Calculator(double start) : this() => Value = start;

    // Per thread: a test's Lua state runs on its thread, so tests running side by side count apart.
    [ThreadStatic] public static int Created;

    public static string Mode { get; set; } = "normal";

    public static string Version => "1.0";

    public double Value { get; set; }

    public string Label = "calc";

    public readonly int Fixed = 7;

    public Calculator? Other;

    public Func<int, int>? transform;

    public event Action<string>? changed;

    public double Add(double a, double b) => a + b;

    public string Add(string a, string b) => a + "+" + b;

    /// <summary>
    /// Unlike the two-argument forms it changes Value, and returns the new total.
    /// </summary>
    public double Add(double a) => Value += a;

    public int Sum(params int[] values) => values.Sum();

    public string Greet(string name, string greeting = "hello") => greeting + " " + name;

    /// <summary>Trailing nullable parameters: scripts may leave them out.</summary>
    public string Note(string text, Calculator? other, string? suffix) =>
        text + (other == null ? "" : "+calc") + (suffix ?? "");

    public string Describe(Shade s) => s.ToString();

    /// <summary>
    /// Anything but Light gives Darkest, Darkest itself included.
    /// </summary>
    public Shade Darker(Shade s) => s == Shade.Light ? Shade.Dark : Shade.Darkest;

    public int Index(int i) => i;

    public void Fail(string message) => throw new InvalidOperationException(message);

    public string Echo(string? s) => s ?? "(null)";

    public byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    /// <summary>
    /// Null gives -1, so it can be told from an empty array, which gives 0.
    /// </summary>
    public int Length(byte[]? data) => data?.Length ?? -1;

    public List<string> Names() => ["a", "b", "c"];

    public int[] Numbers() => [10, 20, 30];

    public Dictionary<string, int> Map() => new() { ["one"] = 1, ["two"] = 2 };

    public Vector3 Scale(Vector3 v, float k) => v * k;

    public Vector2 Half(Vector2 v) => v / 2;

    public Quaternion Same(Quaternion q) => q;

    public Color Dim(Color c) => c * 0.5f;

    public Calculator Self() => this;

    public Calculator Fresh() => new();

    /// <summary>
    /// Does nothing when there are no subscribers.
    /// </summary>
    public void RaiseChanged(string s) => changed?.Invoke(s);

    /// <summary>
    /// Gives -1 when no delegate is set, which looks the same as a delegate that returns -1.
    /// </summary>
    public int ApplyTransform(int x) => transform?.Invoke(x) ?? -1;

    /// <summary>
    /// Names the runtime type, so it shows what the binding made of an untyped argument.
    /// </summary>
    public string Kind(object? o) => o?.GetType().Name ?? "null";

    public double CallBack(LuaFunction f, double x) => f.Invoke<double, double>(x);

    public string Join(string[] parts) => string.Join("|", parts);

    public long Big(long x) => x;

    [LuaHide]
    public void Hidden() { }

    public override string ToString() => "Calculator(" + Value + ")";
}

/// <summary>
/// Values start at 1, so default(Shade), which is 0, matches no member.
/// </summary>
[LuaExpose]
public enum Shade
{
    Light = 1,
    Dark = 2,
    Darkest = 3,
}

/// <summary>
/// With OptIn only members marked LuaMember are exposed, so NotVisible stays out although it is
/// public.
/// </summary>
[LuaExpose(OptIn = true)]
public class Gadget
{
    [LuaMember]
    public int Visible => 1;

    public int NotVisible => 2;
}

[LuaExpose]
public static class Tools
{
    public static int Twice(int x) => 2 * x;
}

/// <summary>A component subclass: its userdata reaches Engine.Component's and Engine.EngineObject's members.</summary>
[LuaExpose]
public class Spinner : Component
{
    public int spins;

    public void Spin() => spins++;
}

/// <summary>Extension methods: instance methods of the calculator in Lua, unless it declares the name itself.</summary>
[LuaExpose]
public static class CalculatorExtensions
{
    public static double Doubled(this Calculator c) => c.Value * 2;

    /// <summary>
    /// Changes the calculator it is given and returns that same instance, so calls can be chained.
    /// </summary>
    public static Calculator Plus(this Calculator c, double x)
    {
        c.Value += x;
        return c;
    }

    /// <summary>
    /// Calculator has its own Greet, which takes precedence; the different text shows which one was
    /// called.
    /// </summary>
    public static string Greet(this Calculator c, string name) => "extension " + name;
}
