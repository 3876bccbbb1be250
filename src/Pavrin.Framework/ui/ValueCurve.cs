using System.Numerics;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// A curve through keys (time, value) in rising time order, straight between neighbouring keys and flat
/// before the first and after the last. Without keys it is 1 everywhere, so a widget given no curve draws
/// as its template does. Templates give it as <c>{"keys": [[t, v], ...]}</c>.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class ValueCurve
{
    /// <summary>The keys, (time, value), by rising time.</summary>
    public Vector2[]? keys;

    public ValueCurve() { }

    public ValueCurve(params Vector2[] keys) => this.keys = keys;

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    [LuaMember]
    public float Evaluate(float time)
    {
        var k = keys;
        if (k == null || k.Length == 0) return 1;
        if (time <= k[0].X) return k[0].Y;
        for (var i = 1; i < k.Length; i++)
        {
            if (time > k[i].X) continue;
            var span = k[i].X - k[i - 1].X;
            if (span <= 0) return k[i].Y;
            return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * (time - k[i - 1].X) / span;
        }
        return k[^1].Y;
    }
}
