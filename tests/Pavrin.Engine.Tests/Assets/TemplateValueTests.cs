/*
 * Checks how plain values travel between template JSON and component fields. The tables list a
 * field name, its JSON and the outcome; ReadShapes builds a template around that single field and
 * FieldOf fetches the result by its saved name. The same good values serve both the reading test
 * and the round trip, so a new row is tested in both directions. Wrong shapes must raise
 * InvalidDataException with the place spelled out, whereas unknown or unsupported fields only
 * cause a warning and the remaining fields are still read.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>Component fields in templates: every value shape read from its JSON and written back, the
/// shapes refused with a message naming the place, and the members that are skipped with a warning.</summary>
public sealed class TemplateValueTests : EngineFixture
{
    /// <summary>
    /// Goes through SavedFields instead of plain reflection, so the names used in JSON work here
    /// too, including "hidden" and "auto". A name that isn't a saved field throws at Value.
    /// </summary>
    static object? FieldOf(Component c, string name) => SavedFields.Named(c.GetType(), name)!.Value.field.GetValue(c);

    /// <summary>
    /// The json text is inserted as it stands, so strings need their own quotes: "\"a\"" is a
    /// string and "4" a number.
    /// </summary>
    static Shapes ReadShapes(string field, string json) =>
        Templates.WithFields<Shapes>("\"" + field + "\":" + json).root.GetComponent<Shapes>()!;

    /// <summary>
    /// Integer rows sit at the limits of their types where overflow or a detour through double
    /// would show, such as 18446744073709551615 for u64. NaN and the infinities are strings because
    /// JSON has no numbers for them. Enums accept names, comma-separated flags and numbers, even
    /// unnamed ones like 42. A colour of three numbers gets alpha 1, and a note without "count"
    /// keeps 1.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "flag", "true", true },
        { "i8", "-128", (sbyte)-128 },
        { "u8", "255", (byte)255 },
        { "i16", "-32768", short.MinValue },
        { "u16", "65535", ushort.MaxValue },
        { "i32", "-5", -5 },
        { "u32", "4294967295", uint.MaxValue },
        { "i64", "-9223372036854775808", long.MinValue },
        { "u64", "18446744073709551615", ulong.MaxValue },
        { "f32", "0.1", 0.1f },
        { "f32", "3.4028235E+38", float.MaxValue },
        { "f32", "\"NaN\"", float.NaN },
        { "f32", "\"-Infinity\"", float.NegativeInfinity },
        { "f64", "1e300", 1e300 },
        { "f64", "\"Infinity\"", double.PositiveInfinity },
        { "text", "\"h\\u00e9llo \\\"x\\\"\"", "héllo \"x\"" },
        { "text", "null", null },
        { "mood", "\"Cross\"", Mood.Cross },
        { "mood", "7", Mood.Glad },
        { "mood", "42", (Mood)42 },
        { "sides", "\"Left, Top\"", Sides.Left | Sides.Top },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "q", "[0, 0, 0.70710677, 0.70710677]", new Quaternion(0, 0, 0.70710677f, 0.70710677f) },
        { "color", "[1, 0.5, 0, 0.25]", new Color(1, 0.5f, 0, 0.25f) },
        { "color", "[1, 0.5, 0]", new Color(1, 0.5f, 0, 1) },
        { "rect", """{"x": 1, "y": 2, "width": 30, "height": 40}""", new Rect(1, 2, 30, 40) },
        { "maybe", "null", null },
        { "maybe", "4", 4 },
        // Members left out keep the field's own values (the default colour block here).
        { "block", """{"pressedColor": [0, 0, 0, 1], "fadeDuration": 0.5}""", ColorBlock.defaultColorBlock with { pressedColor = Color.black, fadeDuration = 0.5f } },
        { "pair", """{"a": 1, "b": 2.5}""", new Pair { a = 1, b = 2.5f } },
        { "note", """{"text": "n", "pair": {"a": 9}}""", new Note { text = "n", pair = new Pair { a = 9 } } },
        { "note", "null", null },
        { "ints", "[1, 2, 3]", new List<int> { 1, 2, 3 } },
        { "ints", "[]", new List<int>() },
        { "ints", "null", null },
        { "floats", "[0.5, \"Infinity\"]", new[] { 0.5f, float.PositiveInfinity } },
        { "notes", """[{"count": 5}, {"text": "x"}]""", new List<Note> { new() { count = 5 }, new() { text = "x" } } },
        { "moods", """["Calm", 7]""", new[] { Mood.Calm, Mood.Glad } },
        { "hidden", "9", 9 },
        { "auto", "\"a\"", "a" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_reads_from_its_JSON_value(string field, string json, object? expected) =>
        Assert.Equal(expected, FieldOf(ReadShapes(field, json), field));

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_written_and_read_again_keeps_its_value_and_its_text(string field, string json, object? expected)
    {
        // Two checks follow: the value must survive one write and read, and writing it again must
        // give identical output. The second catches text that drifts, such as a float printed with
        // different digits each time.
        var written = TemplateJson.Write(ReadShapes(field, json).sceneObject);
        var again = new ObjectTemplate("again", written).root.GetComponent<Shapes>()!;

        Assert.Equal(expected, FieldOf(again, field));
        Assert.Equal(written, TemplateJson.Write(again.sceneObject));
    }

    [Fact]
    public void Fields_left_out_keep_the_values_of_a_new_instance()
    {
        // Sets just one unrelated field, so the three values compared can only come from the
        // initialisers and the default colour block.
        var shapes = ReadShapes("flag", "true");
        Assert.Equal((3, "initial", 0.1f), (shapes.i32, shapes.text, shapes.block.fadeDuration));
    }

    /// <summary>
    /// The messages give the place as a path with dots and indexes: a bad b inside the first note
    /// is notes[0].pair.b. Numbers are refused when out of range (256 for a byte) or fractional for
    /// an integer field, and an enum number must not be quoted, so "1" fails where 7 is accepted.
    /// </summary>
    public static TheoryData<string, string, string> WrongShapes => new()
    {
        { "flag", "\"yes\"", "field \"flag\": expected true or false" },
        { "u8", "256", "field \"u8\": expected an integer from 0 to 255" },
        { "i32", "1.5", "field \"i32\": expected an integer from -2147483648 to 2147483647" },
        { "u64", "-1", "field \"u64\": expected an integer from 0 to 18446744073709551615" },
        { "f32", "\"fast\"", "field \"f32\": expected a number" },
        { "text", "5", "field \"text\": expected a string or null" },
        { "mood", "\"Angry\"", "field \"mood\": expected one of Calm, Cross, Glad (or its number)" },
        { "mood", "\"1\"", "field \"mood\": expected one of Calm, Cross, Glad" },
        { "v3", "[1, 2]", "field \"v3\": expected an array of 3 numbers" },
        { "q", "[0, 0, \"z\", 1]", "field \"q\": expected an array of 4 numbers" },
        { "color", "[1, 2]", "field \"color\": expected a colour: an array of 4 numbers (r, g, b, a) or 3 (alpha 1)" },
        { "rect", """{"x": 0, "y": 0}""", "field \"rect\": expected a rectangle" },
        { "maybe", "true", "field \"maybe\": expected an integer" },
        { "ints", """{"a": 1}""", "field \"ints\": expected an array or null" },
        { "ints", """[1, "x"]""", "field \"ints[1]\": expected an integer" },
        { "block", """{"fadeDuration": "slow"}""", "field \"block.fadeDuration\": expected a number" },
        { "notes", """[{"pair": {"b": []}}]""", "field \"notes[0].pair.b\": expected a number" },
        { "note", "5", "field \"note\": expected an object of the fields of Note" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_value_of_the_wrong_shape_names_template_object_component_and_field(string field, string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => ReadShapes(field, json));
        // T and R are the template and object names that WithFields supplies. The field part is
        // matched with Contains, since the message may go on after it.
        Assert.StartsWith("object template T: object R: component " + typeof(Shapes).FullName + ": ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_field_the_type_lacks_is_skipped_with_one_warning_per_type_and_name()
    {
        // The unknown field occurs on two Images, and the same JSON is used for two templates, so
        // it is met four times in all. Just one warning may result, and it names First because
        // that template is read first.
        var json = """
            {"name": "R", "components": [{"type": "Engine.Image", "fields": {"glowOfLaterVersions": 1, "color": [1, 0, 0, 1]}}],
             "children": [{"name": "C", "components": [{"type": "Engine.Image", "fields": {"glowOfLaterVersions": 2}}]}]}
            """;

        var first = Templates.Of(json, "First").root;
        Templates.Of(json, "Second").Instantiate();

        Assert.Equal(Color.red, first.GetComponent<Image>()!.color);
        var warnings = logged.Where(l => l.text.Contains("glowOfLaterVersions")).ToList();
        Assert.Equal([("object template First: Engine.Image has no saved field \"glowOfLaterVersions\"; it is skipped", LogType.Warning)], warnings);
    }

    [Fact]
    public void A_saved_field_of_a_type_templates_do_not_hold_is_skipped_and_never_written()
    {
        // The unsupported field comes before i32 on purpose: reading 8 afterwards proves that
        // skipping it doesn't end the component.
        var shapes = Templates.WithFields<Shapes>("\"callback\": \"x\", \"i32\": 8").root.GetComponent<Shapes>()!;

        Assert.Equal(8, shapes.i32);
        Assert.Contains(logged, l => l.text.Contains(typeof(Shapes).FullName + ".callback is of a type templates do not hold; it is skipped"));
        // Searches the whole output, so neither the value nor an empty or null entry may be
        // written for the field.
        Assert.DoesNotContain("callback", System.Text.Encoding.UTF8.GetString(TemplateJson.Write(shapes.sceneObject)));
    }
}
