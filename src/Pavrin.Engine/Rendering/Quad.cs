using System.Numerics;

namespace Engine;

/// <summary>A corner of a quad: a position (screen pixels, origin bottom-left, y up, once collected) and
/// a texture coordinate (0..1, origin at the bottom-left of the image, v up).</summary>
public readonly record struct QuadVertex(Vector2 position, Vector2 uv);

/// <summary>
/// One textured, tinted convex quad of a frame, corners in order around it (a rectangle's are bottom-left,
/// top-left, top-right, bottom-right; a triangle repeats a corner). The colour is 8-bit RGBA; the texture
/// is null for none (drawn with the white texture). The material is null for the default UI shader.
/// </summary>
public readonly record struct Quad(QuadVertex v0, QuadVertex v1, QuadVertex v2, QuadVertex v3,
    (byte r, byte g, byte b, byte a) color, Texture? texture, Material? material = null)
{
    /// <summary>The smallest rectangle around the four corners.</summary>
    public Rect bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(v0.position, v1.position), Vector2.Min(v2.position, v3.position));
            var max = Vector2.Max(Vector2.Max(v0.position, v1.position), Vector2.Max(v2.position, v3.position));
            return Rect.FromMinMax(min, max);
        }
    }
}
