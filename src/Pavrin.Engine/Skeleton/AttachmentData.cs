using System.Numerics;

namespace Engine;

/// <summary>An image attachment of a slot: the image and where it sits on the slot's bone (offset,
/// rotation in degrees, scale).</summary>
public sealed class AttachmentData
{
    internal AttachmentData(string name, ImageData image, float x, float y, float rotation, float scaleX, float scaleY)
    {
        this.name = name;
        this.image = image;
        this.x = x;
        this.y = y;
        this.rotation = rotation;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
        localMatrix = Affine.Compose(x, y, rotation, scaleX, scaleY);
    }

    public string name { get; }

    public ImageData image { get; }

    public float x { get; }

    public float y { get; }

    public float rotation { get; }

    public float scaleX { get; }

    public float scaleY { get; }

    /// <summary>Attachment space to bone space.</summary>
    internal Matrix3x2 localMatrix { get; }
}
