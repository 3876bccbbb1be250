using System.Reflection;

namespace Engine;

/// <summary>
/// The component types object templates can name, by full name ("Engine.Image", "Starter"): every
/// non-abstract, non-generic <see cref="Component"/> subclass with a public parameterless constructor in
/// the assemblies that reference this one (transforms included, for references; the component lists of
/// templates refuse them). A name is looked up in those assemblies, in order (this one first), when it is
/// first asked for; only that type is loaded, not every type of every assembly. The assemblies are the loaded
/// ones first; then the assemblies they reference are loaded one at a time, breadth first, until one has the
/// type, so a type is found whether or not its assembly was touched yet, and a scene's types do not load
/// every library the program references (a player run's scene loaded the tools and MessagePack this way).
/// A name that is nowhere loads them all; they are listed again only when a name is missing and assemblies
/// were loaded since. Any thread.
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
            // The assemblies already loaded first, then those they reference until one has the type.
            if (Lookup(LoadedUsers(engine), fullName) is { } loaded) return loaded;
            if (LoadUsersUntil(engine, fullName, out var users) is { } found) return found;
            _users = users;
            _listedAssemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
            return null;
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

    /// <summary>Loads, breadth first, the assemblies that the loaded assemblies referencing this one reference
    /// (transitively; the platform's own are left alone) until one that references this one has a component
    /// type of that name, and returns it. When none has, null, with <paramref name="users"/> this assembly and
    /// every assembly that references it, all loaded by then.</summary>
    static Type? LoadUsersUntil(Assembly engine, string fullName, out List<Assembly> users)
    {
        var engineName = engine.GetName().Name;
        users = new List<Assembly> { engine };
        var seen = new HashSet<string>(StringComparer.Ordinal) { engineName! };
        var queue = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && References(a, engineName!) && seen.Add(a.GetName().Name ?? "")) queue.Enqueue(a);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            users.Add(a);
            foreach (var name in a.GetReferencedAssemblies())
            {
                if (name.Name == null || IsPlatform(name.Name) || !seen.Add(name.Name)) continue;
                Assembly loaded;
                try { loaded = Assembly.Load(name); }
                catch (Exception e) when (e is IOException or BadImageFormatException) { continue; }
                if (!References(loaded, engineName!)) continue;
                if (Lookup([loaded], fullName) is { } found) return found;
                queue.Enqueue(loaded);
            }
        }
        return null;
    }

    static bool References(Assembly a, string engineName) =>
        a.GetReferencedAssemblies().Any(n => n.Name == engineName);

    static bool IsPlatform(string name) =>
        name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal) ||
        name.StartsWith("Microsoft", StringComparison.Ordinal);
}
