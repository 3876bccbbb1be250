using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The built-in object-template format: a UTF-8 JSON tree of scene objects (docs/formats.md, "Bundle
/// files", object templates). Each object is
/// <c>{"name", "active", "layer", "tag", "position": [x,y,z], "rotation": [x,y,z,w], "scale": [x,y,z], "children": [...]}</c>,
/// every member but "name" optional. Members it does not know are skipped, so files written by later
/// versions (with components) still give their objects.
/// </summary>
public static class TemplateJson
{
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 512, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The prototype tree of a template (outside the scene, inactive). Main thread.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a template tree; the message names the template and what is wrong.</exception>
    public static SceneObject Read(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        try
        {
            using var doc = JsonDocument.Parse(template.bytes, Options);
            return Build(doc.RootElement, "");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidDataException("object template " + template.name + ": " + e.Message, e);
        }
    }

    static SceneObject Build(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException(Where(path) + "an object must be a JSON object");
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            throw new FormatException(Where(path) + "\"name\" (a string) is missing");
        var name = n.GetString()!;
        path = path.Length == 0 ? name : path + "/" + name;
        var so = SceneObject.CreateDetached(name, new Transform());
        if (e.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException(Where(path) + "\"active\" must be true or false");
            so.SetActiveSelfRaw(a.GetBoolean());
        }
        if (e.TryGetProperty("layer", out var l))
        {
            if (!l.TryGetInt32(out var layer) || layer is < 0 or > 31) throw new FormatException(Where(path) + "\"layer\" must be an integer from 0 to 31");
            so.layer = layer;
        }
        if (e.TryGetProperty("tag", out var t))
            so.tag = t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new FormatException(Where(path) + "\"tag\" must be a string");
        var tr = so.transform;
        if (e.TryGetProperty("position", out var p)) tr.localPosition = Vector(p, path, "position");
        if (e.TryGetProperty("rotation", out var r))
        {
            var q = Numbers(r, 4, path, "rotation");
            tr.localRotation = new Quaternion(q[0], q[1], q[2], q[3]);
        }
        if (e.TryGetProperty("scale", out var s)) tr.localScale = Vector(s, path, "scale");
        if (e.TryGetProperty("children", out var c))
        {
            if (c.ValueKind != JsonValueKind.Array) throw new FormatException(Where(path) + "\"children\" must be an array");
            foreach (var child in c.EnumerateArray()) Build(child, path).transform.LinkChildForClone(tr);
        }
        return so;
    }

    static Vector3 Vector(JsonElement e, string path, string member)
    {
        var v = Numbers(e, 3, path, member);
        return new Vector3(v[0], v[1], v[2]);
    }

    static float[] Numbers(JsonElement e, int count, string path, string member)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException(Where(path) + "\"" + member + "\" must be an array of " + count + " numbers");
        var result = new float[count];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException(Where(path) + "\"" + member + "\" must be an array of " + count + " numbers");
            result[i++] = x.GetSingle();
        }
        return result;
    }

    static string Where(string path) => path.Length == 0 ? "root object: " : "object " + path + ": ";

    /// <summary>A scene object and its subtree as a template (what <see cref="Read"/> reads back:
    /// names, active states, layers, tags, local transforms and children; components are not written).</summary>
    public static byte[] Write(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            WriteObject(w, root);
        return buffer.ToArray();
    }

    static void WriteObject(Utf8JsonWriter w, SceneObject so)
    {
        var t = so.transform;
        w.WriteStartObject();
        w.WriteString("name", so.name);
        w.WriteBoolean("active", so.activeSelf);
        w.WriteNumber("layer", so.layer);
        w.WriteString("tag", so.tag);
        WriteNumbers(w, "position", t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        WriteNumbers(w, "rotation", t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W);
        WriteNumbers(w, "scale", t.localScale.X, t.localScale.Y, t.localScale.Z);
        if (t.childCount > 0)
        {
            w.WriteStartArray("children");
            for (var i = 0; i < t.childCount; i++) WriteObject(w, t.GetChild(i).sceneObject);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void WriteNumbers(Utf8JsonWriter w, string member, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray(member);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
