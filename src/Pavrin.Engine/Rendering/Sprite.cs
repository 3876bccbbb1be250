using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture to draw. The rectangle is in texture pixels with the origin at the bottom-left
/// corner of the image (y up), the pivot a fraction of the rectangle. The sprite does not own the texture.
/// </summary>
[ScriptVisible]
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public override string name { get; set; } = string.Empty;

    [ScriptMember]
    public Texture2D texture { get; }

    [ScriptMember]
    public Rect rect { get; }

    [ScriptMember]
    public Vector2 pivot { get; }

    [ScriptMember]
    public float pixelsPerUnit { get; }

    /// <summary>For a split-alpha sprite (an ETC1 texture has no alpha channel): the texture whose red channel
    /// holds the alpha of <see cref="texture"/>, over the same coordinates; null for an ordinary sprite. An
    /// image showing such a sprite draws with <see cref="Graphic.defaultETC1GraphicMaterial"/> by default.</summary>
    [ScriptMember]
    public Texture2D? associatedAlphaSplitTexture { get; set; }

    Rect _uv;
    int _uvWidth, _uvHeight;

    /// <summary>The rectangle as texture coordinates (0..1, origin bottom-left). Worked out once; again only
    /// if the texture's size changed (<see cref="Texture2D.LoadImage"/> of an image of another size).</summary>
    public Rect uv
    {
        get
        {
            int w = texture.width, h = texture.height;
            if (w != _uvWidth || h != _uvHeight)
            {
                _uv = new Rect(rect.x / w, rect.y / h, rect.width / w, rect.height / h);
                _uvWidth = w;
                _uvHeight = h;
            }
            return _uv;
        }
    }

    /// <summary>A sprite of that part of the texture.</summary>
    /// <exception cref="ArgumentException">The rectangle is empty or reaches outside the texture.</exception>
    [ScriptMember]
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException("sprite rectangle " + rect + " is empty or outside the " + texture.width + "x" + texture.height + " texture", nameof(rect));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be above 0");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture, pivot in the middle.</summary>
    [ScriptMember]
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    internal override void DestroyNow() => isDestroyed = true;
}
