// Reads the JSON of an object template (one root object) or of a scene (an array of root objects) into
// detached prototype trees: first every object with its transform and its components, then the components'
// fields, so that a field can name any object of the document. Asset references are resolved as they are
// read, through ObjectTemplate.AssetResolver; a check leaves them empty and looks for nothing. Does not
// place anything in the scene or wake anything.
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

internal sealed partial class TemplateReader
{
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 512, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The (type, member) pairs already warned about in a run, so each is told once per run.</summary>
    sealed class WarnedFields : ConcurrentDictionary<(Type, string), byte> { }

    static WarnedFields Warned => EngineContext.current.Service<WarnedFields>();

    readonly string _label;
    readonly ObjectTemplate? _template;
    readonly bool _resolve;
    readonly bool _scene;
    readonly List<SceneObject> _roots = new();
    readonly List<(Component component, JsonElement fields, string path)> _pending = new();

    TemplateReader(string label, ObjectTemplate? template, bool resolve, bool scene)
    {
        _label = label;
        _template = template;
        _resolve = resolve;
        _scene = scene;
    }

    /// <summary>The prototype of a template (with <paramref name="resolve"/>, its asset references looked up).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a template; the message names it and the fault.</exception>
    public static SceneObject Template(ObjectTemplate template, bool resolve) =>
        new TemplateReader("object template " + template.name, template, resolve, scene: false).Run(template.bytes)[0];

    /// <summary>The root objects of a scene document, detached and in document order.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a scene; the message names it and the fault.</exception>
    public static List<SceneObject> Scene(string name, byte[] bytes, bool resolve)
    {
        var label = SceneLabel(name);
        using var doc = Parse(label, bytes);
        return new TemplateReader(label, null, resolve, scene: true).Run(doc);
    }

    /// <summary><see cref="Scene(string, byte[], bool)"/> of a document parsed beforehand by <see cref="Parse"/>.</summary>
    public static List<SceneObject> Scene(string name, JsonDocument doc, bool resolve) =>
        new TemplateReader(SceneLabel(name), null, resolve, scene: true).Run(doc);

    public static string SceneLabel(string name) => "scene " + name;

    /// <summary>The JSON of a template or scene, checked to be UTF-8 text. Any thread: it builds nothing.</summary>
    /// <exception cref="InvalidDataException">The bytes are not JSON; the message starts with <paramref name="label"/>.</exception>
    public static JsonDocument Parse(string label, byte[] bytes)
    {
        try
        {
            // The parser leaves strings unchecked until they are read, and reading a damaged one throws
            // an error of its own; checked here, every damaged document fails the same way.
            if (!Utf8.IsValid(bytes)) throw new Fault("the bytes are not UTF-8 text");
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e) { throw new InvalidDataException(label + ": " + e.Message, e); }
        catch (Fault e) { throw new InvalidDataException(label + ": " + e.Message, e); }
    }

    List<SceneObject> Run(byte[] bytes)
    {
        using var doc = Parse(_label, bytes);
        return Run(doc);
    }

    List<SceneObject> Run(JsonDocument doc)
    {
        try
        {
            var top = doc.RootElement;
            if (_scene)
            {
                if (top.ValueKind != JsonValueKind.Array) throw new Fault("a scene must be a JSON array of root objects");
                foreach (var e in top.EnumerateArray()) _roots.Add(Build(e, "", null));
            }
            else _roots.Add(Build(top, "", null));
            foreach (var (component, fields, path) in _pending) ReadFields(component, fields, path);
            return _roots;
        }
        catch (JsonException e) { throw new InvalidDataException(_label + ": " + e.Message, e); }
        catch (Fault e) { throw new InvalidDataException(_label + ": " + e.Message, e); }
    }

    /// <summary>A fault of the document; becomes the <see cref="InvalidDataException"/> naming it.</summary>
    sealed class Fault(string message) : Exception(message);

    SceneObject Build(JsonElement e, string parentPath, Transform? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new Fault(Where(parentPath) + "an object must be a JSON object");
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            throw new Fault(Where(parentPath) + "\"name\" (a string) is missing");
        var name = n.GetString()!;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var hasRect = e.TryGetProperty("rect", out var rect);
        var so = SceneObject.CreateDetached(name, hasRect ? new RectTransform() : new Transform());
        var tr = so.transform;
        // Linked first, so that the rectangle is laid out against its parent's.
        if (parent != null) tr.LinkChildForClone(parent);
        if (e.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new Fault(Where(path) + "\"active\" must be true or false");
            so.SetActiveSelfRaw(a.GetBoolean());
        }
        if (e.TryGetProperty("layer", out var l))
        {
            if (!l.TryGetInt32(out var layer) || layer is < 0 or > 31) throw new Fault(Where(path) + "\"layer\" must be an integer from 0 to 31");
            so.layer = layer;
        }
        if (e.TryGetProperty("tag", out var t))
            so.tag = t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new Fault(Where(path) + "\"tag\" must be a string");
        if (e.TryGetProperty("position", out var p))
        {
            var v = Numbers(p, 3, Where(path) + "\"position\"");
            tr.localPosition = new Vector3(v[0], v[1], v[2]);
        }
        if (e.TryGetProperty("rotation", out var r))
        {
            var q = Numbers(r, 4, Where(path) + "\"rotation\"");
            tr.localRotation = new Quaternion(q[0], q[1], q[2], q[3]);
        }
        if (e.TryGetProperty("scale", out var s))
        {
            var v = Numbers(s, 3, Where(path) + "\"scale\"");
            tr.localScale = new Vector3(v[0], v[1], v[2]);
        }
        if (hasRect) ReadRect(rect, (RectTransform)tr, path);
        if (e.TryGetProperty("components", out var cs)) ReadComponents(cs, so, path);
        if (e.TryGetProperty("children", out var c))
        {
            if (c.ValueKind != JsonValueKind.Array) throw new Fault(Where(path) + "\"children\" must be an array");
            foreach (var child in c.EnumerateArray()) Build(child, path, tr);
        }
        return so;
    }

    void ReadRect(JsonElement e, RectTransform rt, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new Fault(Where(path) + "\"rect\" must be an object");
        Vector2 Member(string member, Vector2 current)
        {
            if (!e.TryGetProperty(member, out var m)) return current;
            var v = Numbers(m, 2, Where(path) + "\"rect\": \"" + member + "\"");
            return new Vector2(v[0], v[1]);
        }
        rt.SetAnchoredValues(Member("anchorMin", rt.anchorMin), Member("anchorMax", rt.anchorMax), Member("pivot", rt.pivot),
            Member("sizeDelta", rt.sizeDelta), Member("anchoredPosition", rt.anchoredPosition));
    }

    void ReadComponents(JsonElement list, SceneObject so, string path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new Fault(Where(path) + "\"components\" must be an array");
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new Fault(Where(path) + "a component must be a JSON object");
            if (!e.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
                throw new Fault(Where(path) + "a component needs \"type\" (a string: the full name of its class)");
            var typeName = tn.GetString()!;
            var type = ComponentTypes.Find(typeName) ?? throw new Fault(Where(path) + "unknown component type \"" + typeName + "\"");
            if (typeof(Transform).IsAssignableFrom(type))
                throw new Fault(Where(path) + "component " + typeName + ": the transform is not listed among the components (\"rect\" makes it a RectTransform)");
            var enabled = true;
            if (e.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new Fault(Where(path) + "component " + typeName + ": \"enabled\" must be true or false");
                enabled = en.GetBoolean();
            }
            Component component;
            try { component = (Component)Activator.CreateInstance(type)!; }
            catch (TargetInvocationException x)
            {
                throw new Fault(Where(path) + "component " + typeName + " could not be made: " + (x.InnerException ?? x).Message);
            }
            component.enabled = enabled;
            so.AttachWithoutNotifications(component);
            if (!e.TryGetProperty("fields", out var fields)) continue;
            if (fields.ValueKind != JsonValueKind.Object) throw new Fault(Where(path) + "component " + typeName + ": \"fields\" must be an object");
            _pending.Add((component, fields, path));
        }
    }

    void ReadFields(Component component, JsonElement fields, string path)
    {
        var type = component.GetType();
        foreach (var m in fields.EnumerateObject())
        {
            if (Field(type, m.Name) is not { } f) continue;
            var site = new Site(path, type.FullName!, m.Name);
            f.SetValue(component, Value(m.Value, f.FieldType, f.GetValue(component), site));
        }
    }

    /// <summary>The saved field of that name if it can be read from a template; otherwise null, after one
    /// warning per type and name.</summary>
    FieldInfo? Field(Type type, string name)
    {
        var f = SavedFields.Named(type, name);
        if (f is { } saved && TemplateValues.IsStorable(saved.field.FieldType)) return saved.field;
        if (Warned.TryAdd((type, name), 0))
            Log.Warning(_label + ": " + type.FullName + (f == null ? " has no saved field \"" + name + "\"" :
                "." + name + " is of a type templates do not hold") + "; it is skipped");
        return null;
    }

    /// <summary>The object at a path: below the root for a template ("" is the root itself), from a root's
    /// name for a scene. Child names are matched as <see cref="Transform.Find"/> matches them.</summary>
    SceneObject? FindObject(string path)
    {
        if (!_scene) return _roots[0].transform.Find(path)?.sceneObject;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
            if (root.name == first) return slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.sceneObject;
        return null;
    }

    static float[] Numbers(JsonElement e, int count, string what)
    {
        var result = new float[count];
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == count)
        {
            var i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out result[i++])) break;
                if (i == count) return result;
            }
        }
        throw new Fault(what + " must be an array of " + count + " numbers");
    }

    static string Where(string path) => path.Length == 0 ? "root object: " : "object " + path + ": ";
}
