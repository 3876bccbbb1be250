using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// Which field types object templates can hold (docs/formats.md, "Values"): booleans, the integral and
/// floating-point kinds, strings, enums, vectors, quaternions, colours, rectangles, engine objects
/// (references), one-dimensional arrays and <see cref="List{T}"/> of these, <see cref="Nullable{T}"/> of
/// them, and plain structs and classes (with a parameterless constructor) stored as their own saved fields.
/// Saved fields of other types (delegates, interfaces, dictionaries, other platform types) are copied by
/// instantiation but neither written nor read. Any thread.
/// </summary>
internal static class TemplateValues
{
    static readonly ConcurrentDictionary<Type, bool> Storable = new();

    /// <summary>The inclusive range of each integral kind (unsigned 64-bit is read apart).</summary>
    public static readonly Dictionary<Type, (long min, long max)> IntegerRanges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
    };

    public static bool IsStorable(Type type) => Storable.GetOrAdd(type, Compute);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>The types written as one JSON value of their own (not as an object of saved fields).</summary>
    public static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(string) || t == typeof(float) || t == typeof(double) || t == typeof(ulong) ||
        IntegerRanges.ContainsKey(t) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) ||
        t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect);

    static bool Compute(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsStorable(inner);
        if (IsScalar(t) || typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsStorable(t.GetElementType()!);
        if (IsList(t)) return IsStorable(t.GetGenericArguments()[0]);
        return IsPlain(t);
    }

    static bool IsPlain(Type t) =>
        !t.IsPrimitive && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && !t.IsInterface &&
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) &&
        t.Assembly != typeof(object).Assembly &&
        (t.IsValueType || (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null));
}
