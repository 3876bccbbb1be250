using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The response the framework delivers for every call: the body as bytes and as UTF-8 text (invalid
/// sequences become U+FFFD in <see cref="text"/>; <see cref="bytes"/> stays exact) and its content type.
/// After a time-out all three are null. Scripts see <see cref="text"/>, <see cref="bytes"/> and
/// <see cref="contentType"/>.
/// </summary>
[LuaExpose(OptIn = true)]
public class HttpResponse_Lua : HttpResponse
{
    /// <summary>The content type reported when the response names none.</summary>
    public const string DefaultContentType = "application/json; charset=utf-8";

    public HttpResponse_Lua(int requestId) : base(requestId) { }

    /// <summary>The body as text; whatever arrived, also after an error.</summary>
    [LuaMember]
    public string? text { get; private set; }

    /// <summary>The body's bytes; whatever arrived, also after an error. Scripts get a binary-safe string.</summary>
    [LuaMember]
    public byte[]? bytes { get; private set; }

    /// <summary>The response's "Content-Type" header, or <see cref="DefaultContentType"/> when it has none.</summary>
    [LuaMember]
    public string? contentType { get; private set; }

    protected override void Decode(WebRequest webRequest)
    {
        var body = webRequest.downloadHandler;
        text = TextOf(webRequest);
        bytes = body?.data;
        contentType = webRequest.GetResponseHeader("Content-Type") ?? DefaultContentType;
    }
}
