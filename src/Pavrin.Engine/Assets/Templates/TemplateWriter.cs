// Writes scene objects as the JSON that TemplateReader reads back: each object with its transform (and
// rectangle), its components with their saved fields, and its children. References to objects of the
// written trees become {"ref": path}; references to assets become their asset paths, as far as
// TemplateAssets knows them. A value that cannot be written that way is written as null, with a warning.
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writing takes two passes over the same trees. Index first gives each object its path in _paths;
/// then Object walks the trees again and emits JSON, going through Component, Fields and Value down
/// to Reference, which looks targets up in _paths. Fields and Value call each other for nested
/// plain values. Both passes must skip the same children, those pending destruction, or a lookup
/// fails or a reference names an object that was not written. An instance serves one call of Write
/// and holds that call's paths and JSON writer.
/// </summary>
internal sealed class TemplateWriter
{
    /// <summary>
    /// Counts nested plain structs and classes only, since lists and arrays pass the depth on
    /// unchanged. A component's own fields are depth 0; depth 32 is still written and 33 throws.
    /// </summary>
    const int MaxNesting = 32;

    readonly string _label;
    readonly bool _scene;
    /// <summary>
    /// Keyed by identity, so equality defined on the objects plays no part. The paths need not be
    /// unique: siblings of one name share the same text, which CheckReachable warns about.
    /// </summary>
    readonly Dictionary<SceneObject, string> _paths = new(ReferenceEqualityComparer.Instance);
    readonly Utf8JsonWriter _w;

    TemplateWriter(string label, bool scene, Utf8JsonWriter w)
    {
        _label = label;
        _scene = scene;
        _w = w;
    }

    /// <summary>
    /// A template needs exactly one root: its name is read from roots[0], and the JSON writer
    /// refuses a second top-level value. A scene may have no roots and then gives an empty array.
    /// </summary>
    public static byte[] Write(IReadOnlyList<SceneObject> roots, bool scene)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var writer = new TemplateWriter(scene ? "writing a scene" : "writing object template " + roots[0].name, scene, w);
            // Finished for every root before anything is written, so that a reference can point
            // forward to a later object or into another root's tree.
            foreach (var root in roots) writer.Index(root, scene ? root.name : "");
            if (scene) w.WriteStartArray();
            foreach (var root in roots) writer.Object(root);
            if (scene) w.WriteEndArray();
        }
        // Read only after the inner using has ended, because disposing the JSON writer flushes its
        // last bytes into the buffer.
        return buffer.ToArray();
    }

    void Index(SceneObject so, string path)
    {
        _paths[so] = path;
        for (var i = 0; i < so.transform.childCount; i++)
        {
            var child = so.transform.GetChild(i).sceneObject;
            // Below a template's root, whose path is "", a child Arm gets "Arm" and its child Hand
            // "Arm/Hand"; in a scene with the root Robot the latter is "Robot/Arm/Hand".
            if (!child.isDestroyPending) Index(child, path.Length == 0 ? child.name : path + "/" + child.name);
        }
    }

    void Object(SceneObject so)
    {
        var t = so.transform;
        _w.WriteStartObject();
        _w.WriteString("name", so.name);
        _w.WriteBoolean("active", so.activeSelf);
        _w.WriteNumber("layer", so.layer);
        _w.WriteString("tag", so.tag);
        Floats("position", t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        Floats("rotation", t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W);
        Floats("scale", t.localScale.X, t.localScale.Y, t.localScale.Z);
        if (t is RectTransform rt)
        {
            _w.WriteStartObject("rect");
            Floats("anchorMin", rt.anchorMin.X, rt.anchorMin.Y);
            Floats("anchorMax", rt.anchorMax.X, rt.anchorMax.Y);
            Floats("pivot", rt.pivot.X, rt.pivot.Y);
            Floats("sizeDelta", rt.sizeDelta.X, rt.sizeDelta.Y);
            Floats("anchoredPosition", rt.anchoredPosition.X, rt.anchoredPosition.Y);
            _w.WriteEndObject();
        }
        // Slot 0 is passed over here and in the loop: it is the transform, written above, and the
        // reader rejects a transform listed as a component.
        if (so.ComponentCount > 1)
        {
            _w.WriteStartArray("components");
            for (var i = 1; i < so.ComponentCount; i++)
            {
                var c = so.ComponentAt(i);
                if (!c.isDestroyed && !c.isDestroyPending) Component(c, _paths[so]);
            }
            _w.WriteEndArray();
        }
        if (t.childCount > 0)
        {
            _w.WriteStartArray("children");
            // The same filter as in Index; an object let through here alone would have no entry in
            // _paths.
            for (var i = 0; i < t.childCount; i++)
                if (!t.GetChild(i).sceneObject.isDestroyPending) Object(t.GetChild(i).sceneObject);
            _w.WriteEndArray();
        }
        _w.WriteEndObject();
    }

    void Component(Component c, string path)
    {
        var type = c.GetType();
        _w.WriteStartObject();
        _w.WriteString("type", type.FullName);
        _w.WriteBoolean("enabled", c.enabled);
        _w.WriteStartObject("fields");
        // The field part starts empty, so Member adds the first name without a leading dot.
        Fields(c, type, new Where(path, type.FullName!, ""), 0);
        _w.WriteEndObject();
        _w.WriteEndObject();
    }

    /// <summary>Where a value is written, for warnings.</summary>
    readonly record struct Where(string objectPath, string component, string field)
    {
        /// <summary>
        /// With Index this builds names step by step: "" becomes "stats", then "stats[2]", then
        /// "stats[2].hp".
        /// </summary>
        public Where Member(string name) => this with { field = field.Length == 0 ? name : field + "." + name };

        public Where Index(int i) => this with { field = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };

        public override string ToString() =>
            (objectPath.Length == 0 ? "the root object" : "object \"" + objectPath + "\"") + ": field " + component + "." + field;
    }

    void Fields(object owner, Type type, Where at, int depth)
    {
        // Object references end in Reference and are not followed, so only plain classes can form
        // an endless loop here. The exception abandons the whole write.
        if (depth > MaxNesting)
            throw new InvalidOperationException(_label + ": " + at + " nests plain values deeper than " + MaxNesting + " levels (a cycle?)");
        foreach (var f in SavedFields.Of(type))
        {
            if (!TemplateValues.IsStorable(f.field.FieldType)) continue;
            _w.WritePropertyName(f.name);
            Value(f.field.GetValue(owner), at.Member(f.name), depth);
        }
    }

    /// <summary>
    /// Chooses by the runtime type of the boxed value, so a Nullable arrives either as null or as
    /// its inner value. Each branch must write exactly one JSON value, because the caller has
    /// already written the property name or opened an array.
    /// </summary>
    void Value(object? v, Where at, int depth)
    {
        switch (v)
        {
            case null: _w.WriteNullValue(); return;
            case bool b: _w.WriteBooleanValue(b); return;
            case string s: _w.WriteStringValue(s); return;
            case float f: Float(f); return;
            case double d: Double(d); return;
            case ulong u: _w.WriteNumberValue(u); return;
            case Enum e: Enumerated(e); return;
            // All of these fit in a signed 64-bit integer; ulong has its own case because larger
            // values would overflow the conversion.
            case sbyte or byte or short or ushort or int or uint or long:
                _w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                return;
            case Vector2 v2: FloatArray(v2.X, v2.Y); return;
            case Vector3 v3: FloatArray(v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: FloatArray(v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: FloatArray(q.X, q.Y, q.Z, q.W); return;
            case Color c: FloatArray(c.r, c.g, c.b, c.a); return;
            case Rect r: RectValue(r); return;
            case EngineObject o: Reference(o, at); return;
            case IList list when v is Array || TemplateValues.IsList(v.GetType()):
                _w.WriteStartArray();
                for (var i = 0; i < list.Count; i++) Value(list[i], at.Index(i), depth);
                _w.WriteEndArray();
                return;
            default:
                _w.WriteStartObject();
                Fields(v, v.GetType(), at, depth + 1);
                _w.WriteEndObject();
                return;
        }
    }

    void Reference(EngineObject o, Where at)
    {
        // A destroyed object can still be held by a field without being a null reference; it is
        // written as null without a warning.
        if (!EngineObject.IsAlive(o))
        {
            _w.WriteNullValue();
            return;
        }
        // Tried before the asset lookup, so a target inside the written trees stays an internal
        // reference even if it also has an asset path.
        if (o is SceneObject so && _paths.TryGetValue(so, out var path))
        {
            CheckReachable(so, path, at);
            _w.WriteStartObject();
            _w.WriteString("ref", path);
            _w.WriteEndObject();
            return;
        }
        if (o is Component c && c.sceneObjectOrNull is { } owner && _paths.TryGetValue(owner, out var ownerPath))
        {
            CheckReachable(owner, ownerPath, at);
            _w.WriteStartObject();
            _w.WriteString("ref", ownerPath);
            _w.WriteString("component", c.GetType().FullName);
            _w.WriteEndObject();
            return;
        }
        // A component outside the trees is looked up through its object, and only the path is
        // written.
        var asset = o is Component onPrototype ? TemplateAssets.PathOf(onPrototype.sceneObjectOrNull) : TemplateAssets.PathOf(o);
        if (asset != null)
        {
            _w.WriteStringValue(asset);
            return;
        }
        // A sprite with no path of its own is described by its texture's path and the values that
        // cut it out.
        if (o is Sprite sprite && TemplateAssets.PathOf(sprite.texture) is { } texture)
        {
            _w.WriteStartObject();
            _w.WriteString("asset", texture);
            _w.WritePropertyName("rect");
            RectValue(sprite.rect);
            _w.WritePropertyName("pivot");
            FloatArray(sprite.pivot.X, sprite.pivot.Y);
            _w.WritePropertyName("pixelsPerUnit");
            Float(sprite.pixelsPerUnit);
            _w.WriteEndObject();
            return;
        }
        Log.Warning(_label + ": " + at + ": " + o.GetType().Name + " \"" + o.name + "\" is neither in the " + (_scene ? "scene" : "template") +
            " nor an asset with a known path; it is written as null");
        _w.WriteNullValue();
    }

    /// <summary>A path finds the first object of each name: a later sibling of the same name is out of reach.</summary>
    void CheckReachable(SceneObject so, string path, Where at)
    {
        var parent = so.transform.parent;
        // A root of the written trees has no indexed parent, so there are no siblings to compare.
        if (parent == null || !_paths.ContainsKey(parent.sceneObject)) return;
        for (var i = 0; i < parent.childCount; i++)
        {
            var sibling = parent.GetChild(i).sceneObject;
            // Children are visited in order, so whichever comes first decides. With children A, B,
            // A, a reference to the last A meets the first one and warns; a reference to the first
            // returns here.
            if (sibling == so) return;
            if (sibling.name == so.name && !sibling.isDestroyPending)
            {
                Log.Warning(_label + ": " + at + ": \"" + path + "\" names an earlier sibling of the same name; reading it back will point there");
                return;
            }
        }
    }

    void Enumerated(Enum e)
    {
        var text = e.ToString();
        // An enum value without a name prints as its number, and no C# identifier starts with a
        // digit or a minus sign, so the first character tells them apart. An unnamed 7 is written
        // as the number 7, a named value or flag combination as text.
        if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-'))
        {
            if (Convert.GetTypeCode(e) == TypeCode.UInt64) _w.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture));
            else _w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
        }
        else _w.WriteStringValue(text);
    }

    void RectValue(Rect r)
    {
        _w.WriteStartObject();
        _w.WritePropertyName("x");
        Float(r.x);
        _w.WritePropertyName("y");
        Float(r.y);
        _w.WritePropertyName("width");
        Float(r.width);
        _w.WritePropertyName("height");
        Float(r.height);
        _w.WriteEndObject();
    }

    void Floats(string member, params ReadOnlySpan<float> values)
    {
        _w.WritePropertyName(member);
        FloatArray(values);
    }

    void FloatArray(params ReadOnlySpan<float> values)
    {
        _w.WriteStartArray();
        foreach (var v in values) Float(v);
        _w.WriteEndArray();
    }

    void Float(float f)
    {
        // JSON has no NaN or infinities and the writer throws on them, so they become strings. The
        // float overload also keeps the digits short: 0.1f gives 0.1, not the longer expansion it
        // would have as a double.
        if (float.IsFinite(f)) _w.WriteNumberValue(f);
        else _w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Separate from Float because narrowing to float would lose digits and turn large finite
    /// values into infinity.
    /// </summary>
    void Double(double d)
    {
        if (double.IsFinite(d)) _w.WriteNumberValue(d);
        else _w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }
}
