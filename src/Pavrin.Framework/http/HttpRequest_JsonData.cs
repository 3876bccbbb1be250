using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pavrin.Lua;

namespace Framework;

/// <summary>A POST whose body is one JSON object, sent as UTF-8 text with the members in the order they
/// were set. Scripts make it from a URL and see <see cref="SetContent"/> and <see cref="AddParameter"/>.</summary>
[LuaExpose(OptIn = true)]
public class HttpRequest_JsonData : HttpRequest
{
    // A text that names a member twice would otherwise fail only later, when the body is written.
    static readonly JsonDocumentOptions parseOptions = new() { AllowDuplicateProperties = false };

    [LuaMember]
    public HttpRequest_JsonData(string url) : base(url, HttpRequestType.POST) { }

    /// <summary>The body's members; empty until <see cref="SetContent"/> or <see cref="AddParameter"/>
    /// fills it.</summary>
    public JsonObject jsonObject { get; private set; } = new();

    /// <summary>Replaces <see cref="jsonObject"/> by the object that <paramref name="jsonString"/> holds;
    /// later <see cref="AddParameter"/> calls add to it.</summary>
    /// <exception cref="JsonException">The text is not valid JSON or names a member twice; the object is
    /// left as it was.</exception>
    /// <exception cref="ArgumentException">The text holds a JSON value other than an object.</exception>
    [LuaMember]
    public void SetContent(string jsonString)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        var node = JsonNode.Parse(jsonString, documentOptions: parseOptions);
        jsonObject = node as JsonObject
            ?? throw new ArgumentException("SetContent expects a JSON object, got " + KindOf(node));
    }

    /// <summary>Adds one member after those already present. The value is a JSON node (copied when it already
    /// belongs to another object), null, a script's table (a sequence as an array, another table as an object,
    /// nested at any depth), or any value System.Text.Json can write (strings,
    /// numbers, booleans, lists, maps).</summary>
    /// <exception cref="ArgumentException">A member named <paramref name="key"/> is already present, or a table
    /// holds a key that is neither a string nor part of 1..n, a function or itself; nothing is added.</exception>
    [LuaMember]
    public void AddParameter(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        jsonObject.Add(key, ToNode(value));
    }

    /// <summary>One header: "Content-Type" = "application/json;charset=utf-8".</summary>
    public override Dictionary<string, string> GetHeaders() =>
        new() { ["Content-Type"] = "application/json;charset=utf-8" };

    /// <summary><see cref="jsonObject"/> as JSON text in UTF-8.</summary>
    public override byte[] GetData() => Encoding.UTF8.GetBytes(jsonObject.ToJsonString());

    // A script's table arrives as a LuaTable: a sequence (keys 1..n) is written as an array, any other
    // table as an object, at any depth. Functions and host objects have no JSON form.
    static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.Parent is null ? node : node.DeepClone(),
        LuaTable table => ToNode(table.ToPlain()),
        List<object?> list => new JsonArray(list.Select(ToNode).ToArray()),
        Dictionary<string, object?> map => new JsonObject(map.Select(kv => KeyValuePair.Create(kv.Key, ToNode(kv.Value)))),
        LuaRef r => throw new ArgumentException("a " + r.GetType().Name + " has no JSON form"),
        _ => JsonSerializer.SerializeToNode(value, value.GetType()),
    };

    static string KindOf(JsonNode? node) => node is null ? "null" : node.GetValueKind().ToString();
}
