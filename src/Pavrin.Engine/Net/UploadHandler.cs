namespace Engine;

/// <summary>
/// A request body sent as it is: the bytes and their content type. The bytes are kept, not copied; do
/// not change them while the request runs.
/// </summary>
public sealed class UploadHandler
{
    /// <param name="data">The body, sent unchanged.</param>
    /// <param name="contentType">The "Content-Type" header sent with it, unchanged (a request header of
    /// that name set on the request wins); null sends none.</param>
    public UploadHandler(byte[] data, string? contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (contentType != null && contentType.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("a content type cannot hold line breaks", nameof(contentType));
        this.data = data;
        this.contentType = contentType;
    }

    public byte[] data { get; }

    public string? contentType { get; }
}
