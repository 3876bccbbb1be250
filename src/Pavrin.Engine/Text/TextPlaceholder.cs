using System.Numerics;

namespace Engine;

/// <summary>
/// The place a quad tag reserves: at the tag's first character, its box (lower-left corner on the baseline,
/// width and height in pixels), and the image rectangle the tag names (x, y, width, height in 0..1 texture
/// coordinates) for a renderer that fills the place.
/// </summary>
public readonly record struct TextPlaceholder(int charIndex, Vector2 bottomLeft, float width, float height, Vector4 imageRect);
