using Engine;

namespace Pavrin.Player.Tests.Startup;

/// <summary>Readings of screenshots by region, in window pixels from the top-left corner.</summary>
internal static class Screens
{
    public readonly record struct Rect(int x, int y, int width, int height);

    /// <summary>The pixel at (x, y) from the top-left corner as bytes.</summary>
    public static (byte r, byte g, byte b, byte a) At(Texture2D image, int x, int y) =>
        image.GetPixel(x, y).ToBytes();

    /// <summary>The share of the rectangle's middle row whose pixels <paramref name="filled"/> accepts: how far
    /// a horizontal bar drawn there is filled.</summary>
    public static double FillFraction(Texture2D image, Rect rect, Func<(byte r, byte g, byte b), bool> filled)
    {
        var y = rect.y + rect.height / 2;
        var n = 0;
        for (var x = rect.x; x < rect.x + rect.width; x++)
        {
            var (r, g, b, _) = At(image, x, y);
            if (filled((r, g, b))) n++;
        }
        return n / (double)rect.width;
    }
}
