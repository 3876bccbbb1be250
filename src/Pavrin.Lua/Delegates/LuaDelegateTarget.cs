/*
 * Forwards a host delegate's call to a Lua function, putting Self before the delegate's own
 * arguments when it is set. LuaDelegateFactory.Bind finds the method by name, "Action" or "Func"
 * plus the parameter count, and closes it over the parameter types followed by any return type.
 * Renaming a method or reordering its type parameters therefore breaks that binding.
 */
namespace Pavrin.Lua;

/// <summary>The target object of delegates made by <see cref="LuaDelegateFactory"/>: one method per shape.</summary>
public sealed class LuaDelegateTarget
{
    internal LuaDelegateTarget(LuaFunction function, LuaRef? self)
    {
        Function = function;
        Self = self;
    }

    public LuaFunction Function { get; }

    public LuaRef? Self { get; }

    public void Action0()
    {
        if (Self == null) Function.Call();
        else Function.Call(Self);
    }

    public void Action1<A>(A a)
    {
        if (Self == null) Function.Call(a);
        else Function.Call(Self, a);
    }

    public void Action2<A, B>(A a, B b)
    {
        if (Self == null) Function.Call(a, b);
        else Function.Call(Self, a, b);
    }

    public void Action3<A, B, C>(A a, B b, C c)
    {
        if (Self == null) Function.Call(a, b, c);
        else Function.Call(Self, a, b, c);
    }

    public void Action4<A, B, C, D>(A a, B b, C c, D d)
    {
        // Self makes this five arguments, which travel in an object array, so value-type arguments
        // are boxed here.
        if (Self == null) Function.Call(a, b, c, d);
        else Function.CallWith(new object?[] { Self, a, b, c, d });
    }

    public R? Func0<R>() => Self == null ? Function.Invoke<R>() : Function.Invoke<LuaRef, R>(Self);

    public R? Func1<A, R>(A a) => Self == null ? Function.Invoke<A, R>(a) : Function.Invoke<LuaRef, A, R>(Self, a);

    public R? Func2<A, B, R>(A a, B b) => Self == null ? Function.Invoke<A, B, R>(a, b) : Function.Invoke<LuaRef, A, B, R>(Self, a, b);

    public R? Func3<A, B, C, R>(A a, B b, C c) =>
        Self == null ? Function.Invoke<A, B, C, R>(a, b, c) : Function.Invoke<LuaRef, A, B, C, R>(Self, a, b, c);

    /// <summary>
    /// With Self, the first result counts only if it already is an R; an empty result list, a null
    /// or another type gives default.
    /// </summary>
    public R? Func4<A, B, C, D, R>(A a, B b, C c, D d) =>
        Self == null ? Function.Invoke<A, B, C, D, R>(a, b, c, d) : Function.CallWithResults(Self, a, b, c, d) is [R r, ..] ? r : default;

    public override string ToString() => "Lua callback " + Function;
}
