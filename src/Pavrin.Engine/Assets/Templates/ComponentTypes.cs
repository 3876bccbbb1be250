using System.Reflection;

namespace Engine;

/// <summary>
/// The component types object templates can name, by full name ("Engine.Image", "Starter"): every
/// non-abstract, non-generic <see cref="Component"/> subclass with a public parameterless constructor in
/// the assemblies that reference this one (transforms included, for references; the component lists of
/// templates refuse them). The list is built from the loaded assemblies, after loading the assemblies they
/// reference, so a type is found whether or not its assembly was touched yet; it is built again only when
/// a name is missing and assemblies were loaded since. Any thread.
/// </summary>
internal static class ComponentTypes
{
    static readonly object Gate = new();
    static Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    static int _scannedAssemblies = -1;

    /// <summary>The component type of that full name, or null when no loaded assembly has one.</summary>
    public static Type? Find(string fullName)
    {
        lock (Gate)
        {
            if (_byName.TryGetValue(fullName, out var type)) return type;
            if (_scannedAssemblies == AppDomain.CurrentDomain.GetAssemblies().Length) return null;
            Scan();
            return _byName.GetValueOrDefault(fullName);
        }
    }

    static void Scan()
    {
        var engine = typeof(Component).Assembly;
        var users = LoadUsers(engine);
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in users)
        {
            foreach (var t in TypesOf(assembly))
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null || t.FullName == null) continue;
                byName.TryAdd(t.FullName, t);
            }
        }
        _byName = byName;
        _scannedAssemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    /// <summary>This assembly and every loaded assembly that references it, after loading (transitively)
    /// the assemblies those reference; the platform's own are left alone.</summary>
    static List<Assembly> LoadUsers(Assembly engine)
    {
        var engineName = engine.GetName().Name;
        var result = new List<Assembly> { engine };
        var seen = new HashSet<string>(StringComparer.Ordinal) { engineName! };
        var queue = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && References(a, engineName!) && seen.Add(a.GetName().Name ?? "")) queue.Enqueue(a);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            result.Add(a);
            foreach (var name in a.GetReferencedAssemblies())
            {
                if (name.Name == null || IsPlatform(name.Name) || !seen.Add(name.Name)) continue;
                Assembly loaded;
                try { loaded = Assembly.Load(name); }
                catch (Exception e) when (e is IOException or BadImageFormatException) { continue; }
                if (References(loaded, engineName!)) queue.Enqueue(loaded);
            }
        }
        return result;
    }

    static bool References(Assembly a, string engineName) =>
        a.GetReferencedAssemblies().Any(n => n.Name == engineName);

    static bool IsPlatform(string name) =>
        name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal) ||
        name.StartsWith("Microsoft", StringComparison.Ordinal);

    static IEnumerable<Type> TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
