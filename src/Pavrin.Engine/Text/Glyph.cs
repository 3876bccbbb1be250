namespace Engine;

/// <summary>
/// One rasterised character at one pixel size and weight, as placed in its font's atlas. Distances are in
/// pixels of that size: <see cref="bearingX"/> from the pen to the left of the bitmap, <see cref="bearingY"/>
/// from the baseline up to the top of the bitmap. <see cref="texture"/> is the atlas page holding the bitmap
/// (null when there is none); the uv rectangle is in its texture space, (0, 0) at its top-left, v growing
/// downwards. A glyph's page and uvs never change once made.
/// </summary>
public readonly record struct Glyph(
    int codepoint,
    float advance,
    float bearingX,
    float bearingY,
    float width,
    float height,
    Texture2D? texture,
    float uMin,
    float vMin,
    float uMax,
    float vMax)
{
    /// <summary>False for glyphs with nothing to draw (spaces, and characters the font lacks).</summary>
    public bool hasBitmap => width > 0 && height > 0;

    /// <summary>The same glyph with its distances multiplied by <paramref name="k"/> (a size drawn from a
    /// smaller raster).</summary>
    internal Glyph Scaled(float k) => k == 1 ? this : this with
    {
        advance = advance * k,
        bearingX = bearingX * k,
        bearingY = bearingY * k,
        width = width * k,
        height = height * k,
    };
}
