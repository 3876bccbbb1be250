using System.Numerics;

namespace Engine;

public sealed partial class Image
{
    // The sweep is computed on the square [-1, 1]² and stretched onto the rectangle, so the fill advances
    // evenly around the four sides whatever the rectangle's shape. Angles are in degrees, anticlockwise
    // from +x; each quarter about the centre gives at most one convex quad (centre, edge, corner, edge).
    void AddRadial(QuadList quads, Rect r, Rect uv)
    {
        var start = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = 360f * _fillAmount;
        var (lo, hi) = fillClockwise ? (start - sweep, start) : (start, start + sweep);
        Span<Vector2> poly = stackalloc Vector2[4];
        for (var q = 0; q < 4; q++)
        {
            float q0 = q * 90f, q1 = q0 + 90f;
            for (var shift = -720f; shift <= 360f; shift += 360f)
            {
                var a0 = MathF.Max(q0, lo + shift);
                var a1 = MathF.Min(q1, hi + shift);
                if (a1 - a0 <= 1e-4f) continue;
                var n = 0;
                poly[n++] = Vector2.Zero;
                poly[n++] = OnSquare(a0);
                var corner = q0 + 45f;
                if (a0 < corner && corner < a1) poly[n++] = OnSquare(corner);
                poly[n++] = OnSquare(a1);
                if (n == 3) poly[n++] = poly[2];
                quads.Add(V(poly[0], r, uv), V(poly[1], r, uv), V(poly[2], r, uv), V(poly[3], r, uv), drawColor, mainTexture);
            }
        }
    }

    static QuadVertex V(Vector2 n, Rect r, Rect uv) => new(Lerp(r, n), Lerp(uv, n));

    /// <summary>The point of the square's edge in the direction of the angle.</summary>
    static Vector2 OnSquare(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / m;
        // Snap the rounding noise of the trigonometry onto the edges.
        return new Vector2(MathF.Round(p.X * 1e5f) / 1e5f, MathF.Round(p.Y * 1e5f) / 1e5f);
    }
}
