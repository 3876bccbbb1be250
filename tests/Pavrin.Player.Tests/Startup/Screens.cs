using Engine;

namespace Pavrin.Player.Tests.Startup;

/// <summary>Comparisons of screenshots by region, in window pixels from the top-left corner.</summary>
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

    /// <summary>True when some pixel of the rectangle differs by more than 24 in a channel between the two.</summary>
    public static bool Differ(Texture2D a, Texture2D b, Rect rect)
    {
        for (var y = Math.Max(0, rect.y); y < Math.Min(a.height, rect.y + rect.height); y++)
            for (var x = Math.Max(0, rect.x); x < Math.Min(a.width, rect.x + rect.width); x++)
            {
                var p = At(a, x, y);
                var q = At(b, x, y);
                if (Math.Abs(p.r - q.r) > 24 || Math.Abs(p.g - q.g) > 24 || Math.Abs(p.b - q.b) > 24) return true;
            }
        return false;
    }
}
