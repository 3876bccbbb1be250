using Pavrin.Lua;

namespace Framework;

/// <summary>A POST whose body is a <see cref="WebForm"/>: URL-encoded while it holds only text fields,
/// multipart once raw bytes are added. Scripts make it from a URL and add fields; the form itself is not
/// theirs.</summary>
[LuaExpose(OptIn = true)]
public class HttpRequest_WebFormData : HttpRequest
{
    [LuaMember]
    public HttpRequest_WebFormData(string url) : base(url, HttpRequestType.POST) { }

    /// <summary>The form the fields go into.</summary>
    public WebForm formData { get; } = new();

    /// <summary>A text field.</summary>
    [LuaMember]
    public void AddParameter(string key, string value) => formData.AddField(key, value);

    /// <summary>A raw-byte field named <see cref="WebForm.DefaultFileName"/> of type
    /// <see cref="WebForm.DefaultMediaType"/>; the body becomes multipart.</summary>
    [LuaMember]
    public void AddParameterBytes(string key, byte[] value) => formData.AddBinaryData(key, value);

    /// <summary>A raw-byte field with that file name and media type (the defaults when null or empty); the
    /// body becomes multipart.</summary>
    /// <exception cref="ArgumentException">The media type holds a line break.</exception>
    [LuaMember]
    public void AddFileObject(string key, string name, byte[] value, string? mediaType) =>
        formData.AddBinaryData(key, value, name, mediaType);

    /// <summary>The form's headers: its "Content-Type".</summary>
    public override Dictionary<string, string> GetHeaders() => formData.GetHeaders();

    /// <summary>The form's body.</summary>
    public override byte[] GetData() => formData.GetData();
}
