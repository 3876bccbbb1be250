using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: its minimum corner (x, y) and its size. A plain value.</summary>
[ScriptVisible(Constructors = true)]
public readonly record struct Rect(
    [property: ScriptMember] float x, [property: ScriptMember] float y, [property: ScriptMember] float width,
    [property: ScriptMember] float height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    [ScriptMember]
    public float xMin => x;
    [ScriptMember]
    public float yMin => y;
    [ScriptMember]
    public float xMax => x + width;
    [ScriptMember]
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    [ScriptMember]
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True for a point on or inside the edges (a rectangle of negative size contains nothing).</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.###}, y:{y:0.###}, width:{width:0.###}, height:{height:0.###})");
}
