namespace Framework;

/// <summary>A POST whose body is a <see cref="WebForm"/>: URL-encoded while it holds only text fields,
/// multipart once raw bytes are added.</summary>
public class HttpRequest_WebFormData : HttpRequest
{
    public HttpRequest_WebFormData(string url) : base(url, HttpRequestType.POST) { }

    /// <summary>The form the fields go into.</summary>
    public WebForm formData { get; } = new();

    /// <summary>A text field.</summary>
    public void AddParameter(string key, string value) => formData.AddField(key, value);

    /// <summary>A raw-byte field named <see cref="WebForm.DefaultFileName"/> of type
    /// <see cref="WebForm.DefaultMediaType"/>; the body becomes multipart.</summary>
    public void AddParameterBytes(string key, byte[] value) => formData.AddBinaryData(key, value);

    /// <summary>A raw-byte field with that file name and media type (the defaults when null or empty); the
    /// body becomes multipart.</summary>
    /// <exception cref="ArgumentException">The media type holds a line break.</exception>
    public void AddFileObject(string key, string name, byte[] value, string? mediaType) =>
        formData.AddBinaryData(key, value, name, mediaType);

    /// <summary>The form's headers: its "Content-Type".</summary>
    public override Dictionary<string, string> GetHeaders() => formData.GetHeaders();

    /// <summary>The form's body.</summary>
    public override byte[] GetData() => formData.GetData();
}
