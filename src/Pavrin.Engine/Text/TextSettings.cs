using System.Numerics;

namespace Engine;

/// <summary>
/// Everything a layout depends on besides the text. Positions are in the rectangle's own space, y up:
/// <see cref="rectMin"/> is its lower-left corner. Height never clips: lines below the rectangle are laid
/// out all the same. Two settings are equal when every value is (the font by reference).
/// </summary>
public sealed record TextSettings
{
    /// <summary>The font; null means <see cref="Font.GetDefault"/>.</summary>
    public Font? font { get; init; }

    /// <summary>Pixel size of the text outside any size tag (the font's ascender to descender).</summary>
    public float fontSize { get; init; } = 14;

    /// <summary>The style outside any bold or italic tag.</summary>
    public FontStyle fontStyle { get; init; }

    /// <summary>The colour outside any colour tag.</summary>
    public Color color { get; init; } = Color.white;

    public TextAnchor alignment { get; init; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;

    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float lineSpacing { get; init; } = 1;

    /// <summary>When false, tags are plain text.</summary>
    public bool richText { get; init; } = true;

    /// <summary>Lower-left corner of the rectangle the text is laid out in.</summary>
    public Vector2 rectMin { get; init; }

    /// <summary>Width and height of the rectangle; wrapping follows the width.</summary>
    public Vector2 rectSize { get; init; } = new(float.PositiveInfinity, float.PositiveInfinity);
}
