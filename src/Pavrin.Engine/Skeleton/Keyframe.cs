using System.Numerics;

namespace Engine;

/// <summary>A key of a number timeline: at <paramref name="time"/> seconds the value is
/// <paramref name="value"/> (translate x, y; an angle in x; scale x, y; a colour r, g, b, a). A linear key
/// moves evenly to the next key's value; a stepped key holds its value until the next key.</summary>
public readonly record struct Keyframe(float time, Vector4 value, bool stepped = false)
{
    /// <summary>The value of a timeline at <paramref name="time"/>: the first key's before it, the last key's
    /// after it, between two keys as the earlier key's curve says. Keys are in time order (equal times allowed:
    /// the later key wins from that time on). <paramref name="fallback"/> when there are no keys.</summary>
    public static Vector4 Evaluate(ReadOnlySpan<Keyframe> keys, float time, Vector4 fallback)
    {
        if (keys.Length == 0) return fallback;
        if (time < keys[0].time) return keys[0].value;
        // The last key at or before the time (of keys that share a time, the last one).
        int lo = 0, hi = keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        var k = keys[lo];
        if (lo == keys.Length - 1 || k.stepped) return k.value;
        var next = keys[lo + 1];
        var span = next.time - k.time;
        var f = span > 0 ? (time - k.time) / span : 1f;
        return Vector4.Lerp(k.value, next.value, f);
    }
}
