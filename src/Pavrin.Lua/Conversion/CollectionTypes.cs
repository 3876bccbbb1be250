using System.Collections.Concurrent;

namespace Pavrin.Lua;

/// <summary>Key and element types of host collections, found once per type.</summary>
internal static class CollectionTypes
{
    static readonly ConcurrentDictionary<Type, (Type key, Type value)> Cache = new();

    /// <summary>For IDictionary&lt;K,V&gt;: (K, V); for lists and arrays: (int, element); otherwise (object, object).</summary>
    public static (Type key, Type value) Of(Type type)
    {
        if (Cache.TryGetValue(type, out var kv)) return kv;
        kv = (typeof(object), typeof(object));
        if (type.IsArray) kv = (typeof(int), type.GetElementType()!);
        else
            foreach (var i in type.GetInterfaces())
            {
                if (!i.IsGenericType) continue;
                var def = i.GetGenericTypeDefinition();
                if (def == typeof(IDictionary<,>))
                {
                    var a = i.GetGenericArguments();
                    kv = (a[0], a[1]);
                    break;
                }
                if (def == typeof(IList<>)) kv = (typeof(int), i.GetGenericArguments()[0]);
            }
        Cache[type] = kv;
        return kv;
    }
}
