using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>Turns pixels of B, G, R, X bytes into R, G, B, A (opaque) in place, sixteen bytes at a time where
/// the processor allows. Any thread.</summary>
internal static class PixelSwizzle
{
    static readonly Vector128<byte> Order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
    static readonly Vector128<byte> Alpha = Vector128.Create(0xFF000000u).AsByte();

    public static void BgrxToRgba(Span<byte> pixels)
    {
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= pixels.Length; i += 16)
            {
                var v = Vector128.Create((ReadOnlySpan<byte>)pixels.Slice(i, 16));
                (Vector128.Shuffle(v, Order) | Alpha).CopyTo(pixels.Slice(i, 16));
            }
        }
        for (; i + 4 <= pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
            pixels[i + 3] = 0xFF;
        }
    }
}
