using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Pavrin.Lua;

/// <summary>
/// Every host type with a script surface in the process. Generated module initialisers add the types of
/// their assembly when it loads; <see cref="Include"/> forces that for an assembly nothing has touched
/// yet. Main thread (module initialisers run on the thread that first touches the assembly).
/// </summary>
public static class LuaRegistry
{
    static readonly List<LuaClassInfo> Classes = new();
    static readonly Dictionary<Type, LuaClassInfo> ByType = new();

    /// <summary>Adds a bound type; a second registration of the same type is ignored.</summary>
    public static void Add(LuaClassInfo info)
    {
        lock (Classes)
        {
            if (!ByType.TryAdd(info.Type, info)) return;
            Classes.Add(info);
        }
    }

    /// <summary>Runs the module initialiser of an assembly, so that its generated registrations are added.</summary>
    public static void Include(Assembly assembly) => RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);

    /// <summary>The registered types, in registration order.</summary>
    public static IReadOnlyList<LuaClassInfo> All
    {
        get
        {
            lock (Classes) return Classes.ToArray();
        }
    }

    public static LuaClassInfo? Find(Type type)
    {
        lock (Classes) return ByType.GetValueOrDefault(type);
    }

    /// <summary>The extension methods other classes declare for instances of exactly <paramref name="type"/>.</summary>
    internal static IEnumerable<(string name, IntPtr fn, LuaMemberDescription description)> ExtensionsOf(Type type)
    {
        foreach (var info in All)
            foreach (var (receiver, name, fn, description) in info.Built.Extensions)
                if (receiver == type) yield return (name, fn, description);
    }

    /// <summary>The nearest registered base class of <paramref name="type"/>, or null.</summary>
    public static LuaClassInfo? FindBase(Type type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (Find(t) is { } info) return info;
        return null;
    }

    /// <summary>
    /// Every registered type as indented JSON: { "classes": [ { path, type, kind, base, members: [ { name,
    /// kind, static, overloads: [ { params: [ { type, name } ], returns } ], type, read, write } ] } ] },
    /// classes ordered by path and members by name and kind, so the text only changes with the surface.
    /// </summary>
    public static string DescribeAll()
    {
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("classes");
            foreach (var info in All.OrderBy(c => c.Path, StringComparer.Ordinal))
                WriteClass(w, info);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    static void WriteClass(Utf8JsonWriter w, LuaClassInfo info)
    {
        w.WriteStartObject();
        w.WriteString("path", info.Path);
        w.WriteString("type", info.Type.FullName);
        w.WriteString("kind", info.Kind switch
        {
            LuaClassKind.StaticClass => "static class",
            LuaClassKind.Struct => "struct",
            LuaClassKind.Enum => "enum",
            LuaClassKind.Interface => "interface",
            _ => "class",
        });
        var baseInfo = FindBase(info.Type);
        if (baseInfo != null) w.WriteString("base", baseInfo.Path);
        else w.WriteNull("base");
        w.WriteStartArray("members");
        var members = info.Members.Concat(ExtensionsOf(info.Type).Select(e => e.description)
            .Where(e => !info.Members.Any(m => m.Name == e.Name && !m.IsStatic)));
        foreach (var m in members.OrderBy(m => m.Name, StringComparer.Ordinal).ThenBy(m => m.Kind, StringComparer.Ordinal))
            WriteMember(w, m);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteMember(Utf8JsonWriter w, LuaMemberDescription m)
    {
        w.WriteStartObject();
        w.WriteString("name", m.Name);
        w.WriteString("kind", m.Kind);
        w.WriteBoolean("static", m.IsStatic);
        switch (m.Kind)
        {
            case "method":
            case "constructor":
                w.WriteStartArray("overloads");
                foreach (var o in m.Overloads) WriteOverload(w, o);
                w.WriteEndArray();
                break;
            case "enumValue":
                w.WriteNumber("value", double.Parse(m.Type!, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteString("type", m.Type);
                if (m.Kind != "event")
                {
                    w.WriteBoolean("read", m.CanRead);
                    w.WriteBoolean("write", m.CanWrite);
                }
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>Writes "type a, type b -> result" as { params: [...], returns }.</summary>
    static void WriteOverload(Utf8JsonWriter w, string overload)
    {
        var arrow = overload.LastIndexOf(" -> ", StringComparison.Ordinal);
        var parameters = arrow < 0 ? overload : overload[..arrow];
        var returns = arrow < 0 ? "void" : overload[(arrow + 4)..];
        w.WriteStartObject();
        w.WriteStartArray("params");
        foreach (var p in SplitParameters(parameters))
        {
            var space = p.LastIndexOf(' ');
            w.WriteStartObject();
            w.WriteString("type", space < 0 ? p : p[..space]);
            w.WriteString("name", space < 0 ? "" : p[(space + 1)..]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("returns", returns);
        w.WriteEndObject();
    }

    /// <summary>Splits at top-level commas (generic type names hold commas too).</summary>
    static IEnumerable<string> SplitParameters(string text)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '<' or '[' or '(') depth++;
            else if (c is '>' or ']' or ')') depth--;
            else if (c == ',' && depth == 0)
            {
                var part = text[start..i].Trim();
                if (part.Length > 0) yield return part;
                start = i + 1;
            }
        }
        var last = text[start..].Trim();
        if (last.Length > 0) yield return last;
    }
}
