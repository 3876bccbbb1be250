using System.Reflection;

namespace Engine;

/// <summary>
/// The component types object templates can name, by full name ("Engine.Image", "Starter"): every
/// non-abstract, non-generic <see cref="Component"/> subclass with a public parameterless constructor in
/// the assemblies that reference this one (transforms included, for references; the component lists of
/// templates refuse them). A name is looked up in those assemblies, in order (this one first), when it is
/// first asked for; only that type is loaded, not every type of every assembly. The assemblies are the loaded
/// ones, after loading the assemblies they reference, so a type is found whether or not its assembly was
/// touched yet; they are listed again only when a name is missing and assemblies were loaded since. Any thread.
/// </summary>
internal static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    static List<Assembly> _users = [typeof(Component).Assembly];
    static int _listedAssemblies = -1;

    /// <summary>The component type of that full name, or null when no loaded assembly has one.</summary>
    public static Type? Find(string fullName)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(fullName, out var type)) return type;
            var engine = typeof(Component).Assembly;
            if (_listedAssemblies < 0 && Lookup([engine], fullName) is { } early) return early;
            var count = AppDomain.CurrentDomain.GetAssemblies().Length;
            if (count == _listedAssemblies) return Lookup(_users, fullName);
            // The assemblies already loaded first: listing them all loads every assembly they reference.
            if (Lookup(LoadedUsers(engine), fullName) is { } loaded) return loaded;
            _users = LoadUsers(engine);
            _listedAssemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
            return Lookup(_users, fullName);
        }
    }

    /// <summary>The first of <paramref name="users"/>' component types of that name, remembered.</summary>
    static Type? Lookup(List<Assembly> users, string fullName)
    {
        foreach (var assembly in users)
        {
            Type? t;
            try { t = assembly.GetType(fullName, throwOnError: false); }
            catch (Exception e) when (e is IOException or BadImageFormatException or TypeLoadException) { continue; }
            if (t == null || !IsComponent(t)) continue;
            ByName[fullName] = t;
            return t;
        }
        return null;
    }

    static bool IsComponent(Type t) =>
        !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) &&
        t.GetConstructor(Type.EmptyTypes) != null && t.FullName != null;

    /// <summary>This assembly and the loaded assemblies that reference it, nothing loaded for them.</summary>
    static List<Assembly> LoadedUsers(Assembly engine)
    {
        var engineName = engine.GetName().Name!;
        var result = new List<Assembly> { engine };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a != engine && !a.IsDynamic && References(a, engineName)) result.Add(a);
        return result;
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
}
