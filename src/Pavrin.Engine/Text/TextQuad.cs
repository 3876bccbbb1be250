using System.Numerics;

namespace Engine;

/// <summary>
/// The quad of one character: four corners in the order top-left, top-right, bottom-right, bottom-left (the
/// order renderers and rich-text post-processing index them by), its uv rectangle on <see cref="texture"/>
/// (texture space: (0, 0) at the top-left, v down) and its colour. Markup characters, line breaks, spaces and
/// the closing extra quad are empty: all four corners at one point and no texture, so they draw nothing.
/// </summary>
public readonly record struct TextQuad(
    Vector2 topLeft,
    Vector2 topRight,
    Vector2 bottomRight,
    Vector2 bottomLeft,
    Vector2 uvMin,
    Vector2 uvMax,
    Color color,
    Texture2D? texture)
{
    internal static TextQuad Empty(Vector2 at, Color color) => new(at, at, at, at, Vector2.Zero, Vector2.Zero, color, null);

    /// <summary>True when the quad covers no area.</summary>
    public bool isEmpty => topLeft == bottomRight && topRight == bottomLeft;

    /// <summary>Corner <paramref name="k"/>: 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left.</summary>
    public Vector2 Corner(int k) => k switch
    {
        0 => topLeft,
        1 => topRight,
        2 => bottomRight,
        3 => bottomLeft,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>The texture coordinate of corner <paramref name="k"/> (same numbering as <see cref="Corner"/>).</summary>
    public Vector2 Uv(int k) => k switch
    {
        0 => uvMin,
        1 => new Vector2(uvMax.X, uvMin.Y),
        2 => uvMax,
        3 => new Vector2(uvMin.X, uvMax.Y),
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };
}
