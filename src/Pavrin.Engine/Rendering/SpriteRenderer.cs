namespace Engine;

/// <summary>
/// Draws a sprite in world space at its object's transform: the sprite's pixel rectangle divided by its
/// pixels per unit, placed so the sprite's pivot is at the object's origin, tinted by <see cref="color"/>.
/// <see cref="flipX"/> and <see cref="flipY"/> mirror the image within that rectangle. Nothing is drawn
/// without a sprite. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Sprite? _sprite;
    [SerializeField] Color _color = Color.white;
    [SerializeField] bool _flipX;
    [SerializeField] bool _flipY;

    [ScriptMember]
    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>The tint, multiplied with the sprite's pixels (the vertex colour).</summary>
    [ScriptMember]
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Mirrors the image left to right (the rectangle stays where it is).</summary>
    [ScriptMember]
    public bool flipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    /// <summary>Mirrors the image top to bottom (the rectangle stays where it is).</summary>
    [ScriptMember]
    public bool flipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    private protected override bool TryGetQuad(out Rect local, out Rect uv, out Color color, out Texture? texture)
    {
        var s = _sprite;
        if (s == null || s.isDestroyed || s.texture.isDestroyed)
        {
            (local, uv, color, texture) = (default, default, default, null);
            return false;
        }
        var size = s.rect.size / s.pixelsPerUnit;
        local = new Rect(-s.pivot.X * size.X, -s.pivot.Y * size.Y, size.X, size.Y);
        uv = s.uv;
        if (_flipX) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        if (_flipY) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
        color = _color;
        texture = s.texture;
        return true;
    }
}
