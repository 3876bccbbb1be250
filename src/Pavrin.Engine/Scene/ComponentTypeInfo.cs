/*
 * Reflects over a component type to find which per-frame notifications it overrides, and caches
 * the result as bits that Scene.Register reads to choose the frame lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame notifications a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>
    /// Distinct bits, since Component.listFlags combines them too; overriding Update and
    /// FixedUpdate gives 1 | 4 = 5.
    /// </summary>
    public const byte UpdateFlag = 1, LateUpdateFlag = 2, FixedUpdateFlag = 4;

    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly byte frameFlags;

    ComponentTypeInfo(Type type)
    {
        if (Overrides(type, nameof(Component.Update))) frameFlags |= UpdateFlag;
        if (Overrides(type, nameof(Component.LateUpdate))) frameFlags |= LateUpdateFlag;
        if (Overrides(type, nameof(Component.FixedUpdate))) frameFlags |= FixedUpdateFlag;
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes);
        // A method that hides the notification with "new" fails the base-definition test; an
        // inherited empty body fails the last one.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
