using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a rectangle of <see cref="size"/> world units centred on its object, showing the whole main
/// texture of its material (white without one) through the material's shader: the generic renderer for
/// a surface that only a material describes. Main thread only.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    [SerializeField] Vector2 _size = Vector2.One;

    /// <summary>Width and height in world units (local to the object, so its scale applies).</summary>
    public Vector2 size
    {
        get => _size;
        set => _size = value;
    }

    private protected override bool TryGetQuad(out Rect local, out Rect uv, out Color color, out Texture? texture)
    {
        local = new Rect(-_size.X * 0.5f, -_size.Y * 0.5f, _size.X, _size.Y);
        uv = new Rect(0, 0, 1, 1);
        color = Color.white;
        texture = null;
        return _size.X != 0 && _size.Y != 0;
    }
}
