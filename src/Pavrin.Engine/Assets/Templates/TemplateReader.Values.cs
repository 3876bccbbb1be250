/*
 * Converts one JSON value into a boxed .NET value of a field's type. Value picks the converter by
 * type and calls itself, through Sequence and Plain, for elements and members. Each level extends
 * the Site, so a Fault thrown deep inside names the exact place, such as "items[2].size".
 * Converters are strict: a wrong kind, length or range throws instead of being coerced. Only plain
 * objects use the current value, to keep members the JSON leaves out.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

internal sealed partial class TemplateReader
{
    /// <summary>Where a value is read: the object's path, the component's type and the field (with the
    /// members and indexes below it, "colors.normalColor", "items[2]").</summary>
    readonly record struct Site(string objectPath, string component, string field)
    {
        /// <summary>
        /// Makes a copy, so the caller's Site stays valid for the next sibling.
        /// </summary>
        public Site Member(string name) => this with { field = field + "." + name };

        public Site Index(int i) => this with { field = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };

        public override string ToString() => Where(objectPath) + "component " + component + ": field \"" + field + "\"";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, which lets callers write "throw Shape(...)"
    /// inside conditional and ?? expressions.
    /// </summary>
    static Fault Shape(Site at, string expected) => new(at + ": expected " + expected);

    /// <summary>
    /// The order of tests matters: Plain takes whatever is left, so engine objects and sequences
    /// must be recognised before it or their JSON would be read as an object of fields.
    /// </summary>
    object? Value(JsonElement e, Type t, object? current, Site at)
    {
        // Null is settled here; otherwise the inner type is read, and its boxed value also fits
        // the nullable field.
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return e.ValueKind == JsonValueKind.Null ? null : Value(e, inner, current, at);
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Shape(at, "true or false");
        if (t == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Shape(at, "a string or null"),
            };
        if (t == typeof(float)) return Single(e, at);
        if (t == typeof(double)) return Double(e, at);
        if (t == typeof(ulong) || TemplateValues.IntegerRanges.ContainsKey(t)) return Integer(e, t, at);
        if (t.IsEnum) return Enumerated(e, t, at);
        if (t == typeof(Vector2)) { var v = Floats(e, 2, at); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(e, 3, at); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(e, 4, at); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion)) { var v = Floats(e, 4, at); return new Quaternion(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Color)) return ColorValue(e, at);
        if (t == typeof(Rect)) return RectValue(e, at);
        if (typeof(EngineObject).IsAssignableFrom(t)) return Reference(e, t, at);
        if (t.IsArray || TemplateValues.IsList(t)) return Sequence(e, t, at);
        return Plain(e, t, current, at);
    }

    /// <summary>
    /// Accepts a JSON number or one of the three NonFinite strings; other strings, "1.5" included,
    /// are faults.
    /// </summary>
    static float Single(JsonElement e, Site at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f)) return f;
        if (e.ValueKind == JsonValueKind.String && NonFinite(e.GetString()) is { } special) return (float)special;
        throw Shape(at, "a number");
    }

    static double Double(JsonElement e, Site at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        if (e.ValueKind == JsonValueKind.String && NonFinite(e.GetString()) is { } special) return special;
        throw Shape(at, "a number");
    }

    /// <summary>JSON has no NaN or infinities: they are written as these three strings.</summary>
    static double? NonFinite(string? s) => s switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    /// <summary>
    /// The result is boxed as exactly the type t, which setting a field or array element by
    /// reflection relies on.
    /// </summary>
    static object Integer(JsonElement e, Type t, Site at)
    {
        // Handled apart because the range table is compared with a long, which cannot hold the
        // upper half of ulong.
        if (t == typeof(ulong))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var u)) return u;
            throw Shape(at, "an integer from 0 to " + ulong.MaxValue.ToString(CultureInfo.InvariantCulture));
        }
        var (min, max) = TemplateValues.IntegerRanges[t];
        // TryGetInt64 refuses fractions such as 1.5. The bounds are tested before ChangeType,
        // which would throw an OverflowException for 300 in a byte, not a Fault that names the
        // field.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) && n >= min && n <= max)
            return Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        throw Shape(at, "an integer from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
    }

    static object Enumerated(JsonElement e, Type t, Site at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also accepts digits in a string, so "3" is turned away here; a number
            // has to be written as a JSON number.
            var numeric = s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] is '-' or '+');
            // For a flags enum, "A, B" parses to a combination that IsDefined may not know, so the
            // attribute is enough to accept it. Case must match.
            if (!numeric && Enum.TryParse(t, s, ignoreCase: false, out var named) &&
                (Enum.IsDefined(t, named!) || t.IsDefined(typeof(FlagsAttribute), false)))
                return named!;
        }
        else if (e.ValueKind == JsonValueKind.Number)
        {
            var underlying = Enum.GetUnderlyingType(t);
            var (min, max) = underlying == typeof(ulong) ? (0L, long.MaxValue) : TemplateValues.IntegerRanges[underlying];
            // Only the range of the underlying type is tested, so a number that no member has is
            // accepted.
            if (e.TryGetInt64(out var n) && n >= min && n <= max) return Enum.ToObject(t, n);
        }
        throw Shape(at, "one of " + string.Join(", ", Enum.GetNames(t)) + " (or its number)");
    }

    /// <summary>
    /// Numbers is given an empty label, so its Fault is replaced by one that carries the Site.
    /// </summary>
    static float[] Floats(JsonElement e, int count, Site at)
    {
        try { return Numbers(e, count, ""); }
        catch (Fault) { throw Shape(at, "an array of " + count + " numbers"); }
    }

    static Color ColorValue(JsonElement e, Site at)
    {
        // The length picks the form: [1, 0.5, 0] goes to the three-part constructor, and whatever
        // is not an array of 3 must pass as 4 numbers below.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var rgb = Floats(e, 3, at);
            return new Color(rgb[0], rgb[1], rgb[2]);
        }
        try
        {
            var v = Numbers(e, 4, "");
            return new Color(v[0], v[1], v[2], v[3]);
        }
        catch (Fault) { throw Shape(at, "a colour: an array of 4 numbers (r, g, b, a) or 3 (alpha 1)"); }
    }

    static Rect RectValue(JsonElement e, Site at)
    {
        const string expected = "a rectangle: {\"x\", \"y\", \"width\", \"height\"} (numbers)";
        if (e.ValueKind != JsonValueKind.Object) throw Shape(at, expected);
        // All four sides are required and must be JSON numbers; the strings for NaN and infinities
        // are not taken here, unlike in Single.
        float Side(string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : throw Shape(at, expected);
        return new Rect(Side("x"), Side("y"), Side("width"), Side("height"));
    }

    object? Sequence(JsonElement e, Type t, Site at)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Shape(at, "an array or null");
        var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        // Items are gathered untyped first, so the array or list is made only once every element
        // has been read without a fault.
        var items = new List<object?>(e.GetArrayLength());
        var i = 0;
        // Passing null as the current value makes plain elements start fresh, and the index goes
        // into messages: the third element of "items" is "items[2]".
        foreach (var x in e.EnumerateArray()) items.Add(Value(x, element, null, at.Index(i++)));
        if (t.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            return array;
        }
        // The count is passed as the list's capacity, not its length, so the items are added
        // afterwards.
        var list = (IList)Activator.CreateInstance(t, items.Count)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>A plain struct or class: an object of its saved fields. Members left out keep the values
    /// the field held (a struct's, or the instance its owner made); elements of arrays start fresh.</summary>
    object? Plain(JsonElement e, Type t, object? current, Site at)
    {
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Shape(at, "an object of the fields of " + t.Name);
        // A struct is boxed here and its fields are set in that box; a class instance is changed
        // in place, so members set before a later fault stay set.
        var target = current ?? Activator.CreateInstance(t)!;
        foreach (var m in e.EnumerateObject())
        {
            // A member that Field finds no field for is skipped without a fault.
            if (Field(t, m.Name) is not { } f) continue;
            // GetValue hands back a copy of a nested struct, so the result must be stored again.
            // If {"a": {"x": 1}} meets a struct holding x 5 and y 7, the copy becomes x 1, y 7 and
            // replaces the old value. A repeated name is applied again, over the first.
            f.SetValue(target, Value(m.Value, f.FieldType, f.GetValue(target), at.Member(m.Name)));
        }
        return target;
    }
}
