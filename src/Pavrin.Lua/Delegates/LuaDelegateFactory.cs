// Delegates: Lua functions as host callbacks of a given delegate type (Action, Action<T…>, Func<…>,
// any delegate with up to four parameters). The delegate is bound once, by reflection, per delegate
// type; calls go straight to a generic method that pushes the arguments and calls the function.
// Depends on Refs and Conversion. A call that fails logs the Lua error and returns the default result.
using System.Collections.Concurrent;
using System.Reflection;

namespace Pavrin.Lua;

/// <summary>Makes host callbacks that call Lua functions. Main thread for the calls; the delegate keeps its
/// function reference alive (released when the delegate is collected).</summary>
public static class LuaDelegateFactory
{
    static readonly ConcurrentDictionary<Type, MethodInfo> Targets = new();

    /// <summary>A parameterless callback calling <paramref name="callback"/>, with <paramref name="self"/> as its
    /// first argument when given.</summary>
    public static Action CreateAction(LuaFunction callback, LuaRef? self = null) => Create<Action>(callback, self);

    /// <summary>A callback of type <typeparamref name="T"/> calling <paramref name="callback"/> with <paramref name="self"/>
    /// (when given) and then the callback's own arguments.</summary>
    /// <exception cref="NotSupportedException">The delegate type has more than four parameters or by-reference ones.</exception>
    public static T Create<T>(LuaFunction callback, LuaRef? self = null) where T : Delegate =>
        (T)Create(typeof(T), callback, self);

    public static Delegate Create(Type delegateType, LuaFunction callback, LuaRef? self = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var method = Targets.GetOrAdd(delegateType, Bind);
        return Delegate.CreateDelegate(delegateType, new LuaDelegateTarget(callback, self), method);
    }

    /// <summary>The Lua function behind a delegate made here, or null.</summary>
    public static LuaFunction? FunctionOf(Delegate d) => d.Target is LuaDelegateTarget t && d.HasSingleTarget ? t.Function : null;

    /// <summary>The self value of a delegate made here, or null.</summary>
    public static LuaRef? SelfOf(Delegate d) => d.Target is LuaDelegateTarget t ? t.Self : null;

    static MethodInfo Bind(Type delegateType)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract)
            throw new NotSupportedException(delegateType + " is not a delegate type");
        var invoke = delegateType.GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        if (ps.Length > 4 || ps.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException("Lua functions become delegates of up to four by-value parameters, not " + delegateType);
        var isVoid = invoke.ReturnType == typeof(void);
        var name = (isVoid ? "Action" : "Func") + ps.Length;
        var generic = typeof(LuaDelegateTarget).GetMethod(name, BindingFlags.Instance | BindingFlags.Public)!;
        var types = ps.Select(p => p.ParameterType).ToList();
        if (!isVoid) types.Add(invoke.ReturnType);
        return types.Count == 0 ? generic : generic.MakeGenericMethod(types.ToArray());
    }
}
