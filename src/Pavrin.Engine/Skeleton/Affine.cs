using System.Numerics;

namespace Engine;

/// <summary>The 2D transforms of bones and attachments: scale, then rotation (degrees, counter-clockwise),
/// then translation, as row-vector matrices (a child's world matrix is its local one times its parent's).</summary>
internal static class Affine
{
    public static Matrix3x2 Compose(float x, float y, float rotation, float scaleX, float scaleY) =>
        Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
}
