using System.Numerics;

namespace Engine;

/// <summary>
/// The quads a graphic adds while it is populated. A graphic adds corners in its own local space (the
/// space of its rectangle); the list maps them to the screen with the matrix the batch set for the
/// graphic, so a graphic never needs to know its canvas or camera. Main thread only.
/// </summary>
public sealed class QuadList
{
    Quad[] _items = new Quad[256];
    Matrix4x4 _toScreen = Matrix4x4.Identity;
    Material? _material;

    public int Count { get; private set; }

    public Quad this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal ReadOnlySpan<Quad> AsSpan() => _items.AsSpan(0, Count);

    internal void SetLocalToScreen(Matrix4x4 m) => _toScreen = m;

    /// <summary>The material the quads added from now on carry (null: the default UI shader).</summary>
    internal void SetMaterial(Material? m) => _material = m;

    internal void Clear() => Count = 0;

    /// <summary>Adds a quad from four local corners (bottom-left, top-left, top-right, bottom-right) with their
    /// texture coordinates.</summary>
    public void Add(QuadVertex bl, QuadVertex tl, QuadVertex tr, QuadVertex br, Color color, Texture? texture)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new Quad(Map(bl), Map(tl), Map(tr), Map(br), color.ToBytes(), texture, _material);
    }

    /// <summary>Adds an axis-aligned local rectangle showing the part <paramref name="uv"/> of the texture.</summary>
    public void AddRect(Rect local, Rect uv, Color color, Texture? texture) => Add(
        new QuadVertex(new Vector2(local.xMin, local.yMin), new Vector2(uv.xMin, uv.yMin)),
        new QuadVertex(new Vector2(local.xMin, local.yMax), new Vector2(uv.xMin, uv.yMax)),
        new QuadVertex(new Vector2(local.xMax, local.yMax), new Vector2(uv.xMax, uv.yMax)),
        new QuadVertex(new Vector2(local.xMax, local.yMin), new Vector2(uv.xMax, uv.yMin)),
        color, texture);

    QuadVertex Map(QuadVertex v)
    {
        var p = Vector3.Transform(new Vector3(v.position, 0), _toScreen);
        return new QuadVertex(new Vector2(p.X, p.Y), v.uv);
    }
}
