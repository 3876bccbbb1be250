using System.Diagnostics;
using System.Runtime.CompilerServices;
using Pavrin.Lua;

namespace Sample;

/// <summary>Methods of every plain shape through the general path; <see cref="LeafGauge"/> has the same ones as leaves.</summary>
[LuaExpose]
public class Gauge
{
    public double stored;

    public double Double(double x) => x;

    public float Single(float x) => x;

    public int Int(int x) => x;

    public long Long(long x) => x;

    public bool Not(bool x) => !x;

    public double Weigh(double a, int b, bool c) => c ? a * b : a - b;

    public void Store(double x) => stored = x;

    public double Root(double x) => x >= 0 ? Math.Sqrt(x) : throw new InvalidOperationException("negative: " + x);

    public static int Twice(int x) => 2 * x;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public bool ThroughEntry() => LeafGauge.CalledByTypedEntry();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool StaticThroughEntry() => LeafGauge.CalledByTypedEntry();
}

[LuaExpose]
public class LeafGauge
{
    public double stored;

    [LuaMember(Leaf = true)]
    public double Double(double x) => x;

    [LuaMember(Leaf = true)]
    public float Single(float x) => x;

    [LuaMember(Leaf = true)]
    public int Int(int x) => x;

    [LuaMember(Leaf = true)]
    public long Long(long x) => x;

    [LuaMember(Leaf = true)]
    public bool Not(bool x) => !x;

    [LuaMember(Leaf = true)]
    public double Weigh(double a, int b, bool c) => c ? a * b : a - b;

    [LuaMember(Leaf = true)]
    public void Store(double x) => stored = x;

    [LuaMember(Leaf = true)]
    public double Root(double x) => x >= 0 ? Math.Sqrt(x) : throw new InvalidOperationException("negative: " + x);

    [LuaMember(Leaf = true)]
    public static int Twice(int x) => 2 * x;

    [LuaMember(Leaf = true), MethodImpl(MethodImplOptions.NoInlining)]
    public bool ThroughEntry() => CalledByTypedEntry();

    [LuaMember(Leaf = true), MethodImpl(MethodImplOptions.NoInlining)]
    public static bool StaticThroughEntry() => CalledByTypedEntry();

    /// <summary>Whether the method that called the caller is a typed leaf entry (its first parameter is the
    /// state's slot) rather than a general C function (whose first parameter is the lua_State).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool CalledByTypedEntry() =>
        new StackFrame(2).GetMethod()?.GetParameters() is [{ ParameterType: var first }, ..] && first == typeof(int);
}

/// <summary>Inherits the leaves of <see cref="LeafGauge"/>.</summary>
[LuaExpose]
public class LeafGaugeChild : LeafGauge;
