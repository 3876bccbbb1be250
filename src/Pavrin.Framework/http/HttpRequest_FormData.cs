using Pavrin.Lua;

namespace Framework;

/// <summary>A POST whose body is a multipart form written by the framework's own
/// <see cref="MultipartFormData"/>; each part is written when it is added. Scripts make it from a URL and
/// add parts; the form itself is not theirs.</summary>
[LuaExpose(OptIn = true)]
public class HttpRequest_FormData : HttpRequest
{
    [LuaMember]
    public HttpRequest_FormData(string url) : base(url, HttpRequestType.POST) { }

    /// <summary>The form the parts go into.</summary>
    public MultipartFormData formData { get; } = new();

    /// <summary>A text part holding <paramref name="value"/> in the form's encoding.</summary>
    /// <exception cref="ArgumentException">See <see cref="MultipartFormData.AddParameter(string, byte[])"/>.</exception>
    [LuaMember]
    public void AddParameter(string key, string value) => formData.AddParameter(key, value);

    /// <summary>A text part holding the given bytes.</summary>
    /// <exception cref="ArgumentException">See <see cref="MultipartFormData.AddParameter(string, byte[])"/>.</exception>
    [LuaMember]
    public void AddParameterBytes(string key, byte[] value) => formData.AddParameter(key, value);

    /// <summary>A file part holding the whole array, with its file name and media type.</summary>
    /// <exception cref="ArgumentException">See <see cref="MultipartFormData.AddFileObject"/>.</exception>
    [LuaMember]
    public void AddFileObject(string key, string name, byte[] value, string? mediaType) =>
        formData.AddFileObject(key, name, value, mediaType);

    /// <summary>One header: "Content-Type" = "multipart/form-data; boundary=" and the form's boundary.</summary>
    public override Dictionary<string, string> GetHeaders() =>
        new() { ["Content-Type"] = "multipart/form-data; boundary=" + formData.Boundary };

    /// <summary>The finished multipart body.</summary>
    public override byte[] GetData() => formData.GetData();
}
