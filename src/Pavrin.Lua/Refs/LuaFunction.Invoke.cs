namespace Pavrin.Lua;

public sealed unsafe partial class LuaFunction
{
    // Calls with one result converted to TR (default when the call fails, which is logged, or when the
    // result does not convert).

    public TR? Invoke<TR>()
    {
        if (!Begin(0, false, out var L, out var top)) return default;
        return Result<TR>(L, top, End(L, top, 0, 1, false));
    }

    public TR? Invoke<T1, TR>(T1 a)
    {
        if (!Begin(1, false, out var L, out var top)) return default;
        LuaValue.Push(State, L, a);
        return Result<TR>(L, top, End(L, top, 1, 1, false));
    }

    public TR? Invoke<T1, T2, TR>(T1 a, T2 b)
    {
        if (!Begin(2, false, out var L, out var top)) return default;
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        return Result<TR>(L, top, End(L, top, 2, 1, false));
    }

    public TR? Invoke<T1, T2, T3, TR>(T1 a, T2 b, T3 c)
    {
        if (!Begin(3, false, out var L, out var top)) return default;
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        LuaValue.Push(State, L, c);
        return Result<TR>(L, top, End(L, top, 3, 1, false));
    }

    public TR? Invoke<T1, T2, T3, T4, TR>(T1 a, T2 b, T3 c, T4 d)
    {
        if (!Begin(4, false, out var L, out var top)) return default;
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        LuaValue.Push(State, L, c);
        LuaValue.Push(State, L, d);
        return Result<TR>(L, top, End(L, top, 4, 1, false));
    }

    /// <summary>As <see cref="Invoke{T1,T2,TR}"/>, but a Lua error is thrown as a <see cref="LuaException"/>.</summary>
    public TR? InvokeOrThrow<T1, T2, TR>(T1 a, T2 b)
    {
        Begin(2, true, out var L, out var top);
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        return Result<TR>(L, top, End(L, top, 2, 1, true));
    }

    TR? Result<TR>(IntPtr L, int top, bool ok)
    {
        if (!ok) return default;
        if (typeof(TR) == typeof(double) || typeof(TR) == typeof(bool) || typeof(TR) == typeof(float))
        {
            // These read a plain value and cannot throw: no try block, whose native calls would each go
            // through a full transition.
            var plain = LuaValue.To<TR>(State, L, -1);
            Finish(L, top);
            return plain;
        }
        try
        {
            return LuaValue.To<TR>(State, L, -1);
        }
        finally
        {
            Finish(L, top);
        }
    }
}
