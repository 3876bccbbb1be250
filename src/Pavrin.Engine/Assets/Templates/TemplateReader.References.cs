/*
 * Turns the JSON of an engine-object field into the object it names. Reference sorts the forms by
 * JSON kind and field type: objects inside the document go to Inner, asset strings to Asset, and
 * cut-out pieces of a texture to SpritePart. A malformed value, or an inner reference that does
 * not hold, throws a Fault and ends the read, while an asset that cannot be had goes through
 * Unresolved, which warns and leaves null. With _resolve false the shapes and inner references are
 * still checked, but the resolver is not called. Inner looks up finished objects and their
 * components, so those must exist before fields are read.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

internal sealed partial class TemplateReader
{
    /// <summary>
    /// The comparison is ordinal, so "assets/btn.png" is refused as malformed rather than looked
    /// up.
    /// </summary>
    const string AssetPrefix = "Assets/";

    /// <summary>A field of an engine-object type: null, an object of the document
    /// (<c>{"ref": path, "component": type}</c>), an asset path, or a part of a texture for a sprite.</summary>
    object? Reference(JsonElement e, Type t, Site at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                var path = e.GetString()!;
                if (!path.StartsWith(AssetPrefix, StringComparison.Ordinal)) throw Shape(at, Expected(t));
                // The prefix was tested first, so a check reports a bad string though it looks for
                // no asset.
                return _resolve ? Asset(path, t, at) : null;
            // An object with both "ref" and "asset" is taken as a "ref" when the type allows one,
            // because this case stands first.
            case JsonValueKind.Object when e.TryGetProperty("ref", out var r) && InScene(t):
                return Inner(e, r, t, at);
            // IsAssignableFrom lets in Sprite and its base types, so an EngineObject field may
            // hold a texture part too.
            case JsonValueKind.Object when e.TryGetProperty("asset", out var a) && t.IsAssignableFrom(typeof(Sprite)):
                return SpritePart(e, a, at);
            default:
                throw Shape(at, Expected(t));
        }
    }

    /// <summary>Types whose values can be objects of the document.</summary>
    static bool InScene(Type t) => t == typeof(SceneObject) || t == typeof(EngineObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Sprite's base type EngineObject also passes the assignability test, so it is excluded there
    /// to reach its own text in the last line.
    /// </summary>
    static string Expected(Type t)
    {
        const string asset = "an asset path (a string beginning with \"Assets/\")";
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t))
            return "null, {\"ref\": a path in the template} or " + asset + " of a template";
        if (t.IsAssignableFrom(typeof(Sprite)) && t != typeof(EngineObject))
            return "null, " + asset + " or {\"asset\": a texture's path, \"rect\", \"pivot\", \"pixelsPerUnit\"}";
        return t == typeof(EngineObject) ? "null, " + asset + " or {\"ref\": a path in the template}" : "null or " + asset;
    }

    /// <summary>
    /// With "component", the named component is fetched and must fit the field; {"ref": "A",
    /// "component": "Engine.Image"} in an EngineObject field gives the Image, not object A. Without
    /// it, the field's type decides between the object and a component.
    /// </summary>
    object Inner(JsonElement e, JsonElement r, Type t, Site at)
    {
        if (r.ValueKind != JsonValueKind.String) throw Shape(at, "\"ref\" to be a path of object names (a string)");
        var path = r.GetString()!;
        var target = FindObject(path) ?? throw Shape(at, "\"ref\" to name an object of the " + (_scene ? "scene" : "template") + "; there is no \"" + path + "\"");
        if (e.TryGetProperty("component", out var c))
        {
            if (c.ValueKind != JsonValueKind.String) throw Shape(at, "\"component\" to be a component type's full name");
            var typeName = c.GetString()!;
            var type = ComponentTypes.Find(typeName) ?? throw Shape(at, "a known component type; \"" + typeName + "\" is unknown");
            var component = target.GetComponent(type) ?? throw Shape(at, "a component the object has; \"" + path + "\" has no " + typeName);
            return t.IsInstanceOfType(component) ? component : throw Shape(at, "a component of type " + t.FullName + "; " + typeName + " is not one");
        }
        // True for SceneObject and EngineObject fields; what remains is a component type, which
        // GetComponent looks up by the field's own type.
        if (t.IsAssignableFrom(typeof(SceneObject))) return target;
        return target.GetComponent(t) ?? throw Shape(at, "a component the object has; \"" + path + "\" has no " + t.FullName);
    }

    object? Asset(string path, Type t, Site at)
    {
        var resolver = ObjectTemplate.AssetResolver;
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t))
        {
            // A scene-object field that names an asset holds that template's prototype (what Instantiate copies).
            if (resolver(path, typeof(ObjectTemplate), _template) is not ObjectTemplate template) return Unresolved(at, path, "no template there");
            SceneObject root;
            // Reading root may build the other template; its InvalidDataException is caught so
            // that a broken nested template empties this field and does not fail the outer read.
            try { root = template.root; }
            catch (InvalidDataException x) { return Unresolved(at, path, x.Message); }
            if (t == typeof(SceneObject)) return root;
            return root.GetComponent(t) ?? Unresolved(at, path, "the template's root has no " + t.FullName);
        }
        // The resolver can be replaced, so the type of its answer is tested before it reaches a
        // field.
        var found = resolver(path, t, _template);
        return found != null && t.IsInstanceOfType(found) ? found : Unresolved(at, path, "no " + t.Name + " there");
    }

    object? SpritePart(JsonElement e, JsonElement a, Site at)
    {
        const string expected = "{\"asset\": a texture's asset path, \"rect\": {\"x\", \"y\", \"width\", \"height\"}, \"pivot\": [x, y], \"pixelsPerUnit\": a number}";
        if (a.ValueKind != JsonValueKind.String || !a.GetString()!.StartsWith(AssetPrefix, StringComparison.Ordinal)) throw Shape(at, expected);
        // Kept null when left out, since the default needs the texture's size: a 64 by 32 texture
        // gives (0, 0, 64, 32). An explicit null is not the same as leaving it out and is a fault.
        Rect? rect = e.TryGetProperty("rect", out var r) ? RectValue(r, at) : null;
        var pivot = new Vector2(0.5f, 0.5f);
        if (e.TryGetProperty("pivot", out var p))
        {
            var v = Floats(p, 2, at);
            pivot = new Vector2(v[0], v[1]);
        }
        var ppu = e.TryGetProperty("pixelsPerUnit", out var u) ? Single(u, at) : 100f;
        // Placed after the parsing above so that a check still reports a malformed rectangle,
        // pivot or scale.
        if (!_resolve) return null;
        var path = a.GetString()!;
        if (ObjectTemplate.AssetResolver(path, typeof(Texture2D), _template) is not Texture2D texture)
            return Unresolved(at, path, "no Texture2D there");
        try { return Sprite.Create(texture, rect ?? new Rect(0, 0, texture.width, texture.height), pivot, ppu); }
        catch (ArgumentException x) { return Unresolved(at, path, x.Message); }
    }

    /// <summary>
    /// Returns null so that callers can warn and leave the field empty in one expression.
    /// </summary>
    object? Unresolved(Site at, string path, string why)
    {
        Log.Warning(_label + ": " + Where(at.objectPath) + "field " + at.component + "." + at.field + ": asset \"" + path +
            "\" is not resolved (" + why + "); the field is left empty");
        return null;
    }
}
