using System.Numerics;

namespace Engine;

/// <summary>
/// An image an attachment shows: a texture asset, whole or the rectangle <see cref="rect"/> of it (texture
/// pixels, origin bottom-left), with its <see cref="pivot"/> (a fraction of the image) at the attachment's
/// origin. The texture is looked up when the data is prepared; an image whose texture is not found, or
/// whose rectangle does not fit it, draws nothing.
/// </summary>
public sealed class ImageData
{
    internal ImageData(string name, string texturePath, Rect? rect, Vector2 pivot)
    {
        this.name = name;
        this.texturePath = texturePath;
        this.rect = rect;
        this.pivot = pivot;
    }

    public string name { get; }

    /// <summary>The asset path of the texture ("Assets/…/atlas.png").</summary>
    public string texturePath { get; }

    /// <summary>The part of the texture, or null for the whole of it.</summary>
    public Rect? rect { get; }

    public Vector2 pivot { get; }

    /// <summary>The texture, once the data is prepared; null when it was not found.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>The image's texture coordinates (0..1, origin bottom-left).</summary>
    public Rect uv { get; private set; }

    /// <summary>The image's size in data units: its pixels divided by the texture scale.</summary>
    public Vector2 size { get; private set; }

    /// <summary>Takes the texture and works out the size and texture coordinates; false (and nothing to
    /// draw) when the rectangle does not fit the texture.</summary>
    internal bool Bind(Texture2D? found, float textureScale)
    {
        texture = null;
        if (found == null) return false;
        var r = rect ?? new Rect(0, 0, found.width, found.height);
        if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.xMax > found.width || r.yMax > found.height) return false;
        texture = found;
        uv = new Rect(r.x / found.width, r.y / found.height, r.width / found.width, r.height / found.height);
        size = new Vector2(r.width, r.height) / textureScale;
        return true;
    }
}
