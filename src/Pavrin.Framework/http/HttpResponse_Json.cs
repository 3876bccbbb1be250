using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>A response whose body is read as JSON into <see cref="jsonObject"/>. The framework's sender does
/// not make these (it delivers <see cref="HttpResponse_Lua"/>); <see cref="HttpResponseFactory"/> does.
/// Scripts see <see cref="jsonObject"/>.</summary>
[LuaExpose(OptIn = true)]
public class HttpResponse_Json : HttpResponse
{
    public HttpResponse_Json(int requestId) : base(requestId) { }

    /// <summary>The body parsed as JSON; null when the body is empty or is not JSON, which leaves
    /// <see cref="HttpResponse.error"/> as the transfer set it.</summary>
    [LuaMember]
    public JsonNode? jsonObject { get; private set; }

    protected override void Decode(WebRequest webRequest)
    {
        var text = TextOf(webRequest);
        jsonObject = null;
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            jsonObject = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            // Servers answer errors with HTML pages; the caller sees a missing object, not a throw.
        }
    }
}
