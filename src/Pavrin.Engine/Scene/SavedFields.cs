using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>One field of a type's saved state and the name it has in object templates.</summary>
/// <param name="name">The field's name without one leading "_", or the property's name for the backing
/// field of an auto-property; a field declared below another of the same name keeps its full name.</param>
/// <param name="field">The field.</param>
internal readonly record struct SavedField(string name, FieldInfo field);

/// <summary>
/// The saved state of a type: its public instance fields and those marked <see cref="SerializeFieldAttribute"/>
/// (on an auto-property: <c>[field: SerializeField]</c>), minus <see cref="NonSerializedAttribute"/> and
/// readonly ones, base classes first. Components stop at <see cref="Component"/> (and a transform subclass at
/// <see cref="Transform"/>, whose own values are copied apart). Instantiation copies exactly these fields and
/// object templates store them; the list is found once per type. Any thread.
/// </summary>
internal static class SavedFields
{
    static readonly ConcurrentDictionary<Type, SavedField[]> Cache = new();

    public static SavedField[] Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    /// <summary>The saved field of that template name, or null.</summary>
    public static SavedField? Named(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.name == name) return f;
        return null;
    }

    static SavedField[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var k = type; k != null && k != typeof(Component) && k != typeof(Transform) && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
            chain.Add(k);
        chain.Reverse();
        var result = new List<SavedField>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in chain)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                var name = NameOf(f.Name);
                if (!taken.Add(name))
                {
                    name = f.Name;
                    taken.Add(name);
                }
                result.Add(new SavedField(name, f));
            }
        }
        return result.ToArray();
    }

    static string NameOf(string field)
    {
        // The compiler names an auto-property's backing field "<name>k__BackingField".
        if (field.StartsWith('<'))
        {
            var end = field.IndexOf('>');
            if (end > 1) return field[1..end];
        }
        return field.Length > 1 && field[0] == '_' ? field[1..] : field;
    }
}
