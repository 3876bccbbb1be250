using Engine;

namespace Pavrin.Player.AppTests;

/// <summary>
/// Compares two PNG images pixel by pixel: a pixel differs when any of its colour channels (alpha included)
/// is more than <c>tolerance</c> (0 to 1) away from the reference's; the images match when they have the
/// same size and at most the fraction <c>pixels</c> of their pixels differ. Needs an engine context (it
/// decodes with the engine's decoder).
/// </summary>
internal static class ImageDiff
{
    public readonly record struct Result(bool matches, string summary);

    public static Result Compare(byte[] referencePng, byte[] actualPng, double tolerance, double pixels)
    {
        var reference = new Texture2D(2, 2);
        var actual = new Texture2D(2, 2);
        try
        {
            if (!reference.LoadImage(referencePng)) return new(false, "the reference is not a PNG or JPEG image");
            if (!actual.LoadImage(actualPng)) return new(false, "the screenshot is not an image");
            if (reference.width != actual.width || reference.height != actual.height)
                return new(false, $"the sizes differ: {reference.width}x{reference.height} expected, {actual.width}x{actual.height} taken");
            var a = reference.GetPixels();
            var b = actual.GetPixels();
            var differing = 0;
            var worst = 0f;
            for (var i = 0; i < a.Length; i++)
            {
                var d = Math.Max(Math.Max(Math.Abs(a[i].r - b[i].r), Math.Abs(a[i].g - b[i].g)),
                    Math.Max(Math.Abs(a[i].b - b[i].b), Math.Abs(a[i].a - b[i].a)));
                worst = Math.Max(worst, d);
                if (d > tolerance + 1e-6) differing++;
            }
            var fraction = (double)differing / a.Length;
            var summary = $"{differing} of {a.Length} pixels ({fraction:P2}) differ by more than {tolerance:0.###} (allowed {pixels:P2}), the largest difference is {worst:0.###}";
            return new(fraction <= pixels, summary);
        }
        finally
        {
            EngineObject.DestroyImmediate(reference);
            EngineObject.DestroyImmediate(actual);
        }
    }
}
