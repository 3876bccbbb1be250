namespace Engine;

/// <summary>
/// Keeps the body and decodes it, on the request's worker thread, into a <see cref="Texture2D"/> with CPU
/// pixels (uploaded when first drawn). A body that is not a PNG or JPEG image fails the request.
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandlerBuffer
{
    /// <summary>The decoded image, named after the URL's file; null until done and on failure.</summary>
    public Texture2D? texture { get; private set; }

    private protected override string? OnBody(byte[] body)
    {
        var t = new Texture2D(1, 1) { name = response.assetName };
        if (!t.LoadImage(body))
            return Texture2D.ImageError(body) is { } refused
                ? "the response is not an image that can be decoded: " + refused + " (" + body.Length + " bytes)"
                : "the response is not a PNG or JPEG image that decodes (" + body.Length + " bytes)";
        texture = t;
        return null;
    }
}
