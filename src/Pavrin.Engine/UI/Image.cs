using System.Numerics;

namespace Engine;

/// <summary>
/// A graphic showing a sprite stretched over its rectangle (a white rectangle without one), whole
/// (<see cref="Type.Simple"/>) or in part (<see cref="Type.Filled"/>: <see cref="fillAmount"/> of it,
/// cut horizontally, vertically or as a 360° sweep about the centre). Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["color"])]
public sealed partial class Image : Graphic
{
    [ScriptVisible]
    public enum Type { Simple = 0, Filled = 3 }

    [ScriptVisible]
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }

    /// <summary>Where a horizontal fill starts: 0 left, 1 right.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    /// <summary>Where a vertical fill starts: 0 bottom, 1 top.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>Where a radial fill starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [SerializeField] float _fillAmount = 1f;

    [ScriptMember]
    [field: SerializeField] public Sprite? sprite { get; set; }

    [ScriptMember]
    [field: SerializeField] public Type type { get; set; } = Type.Simple;

    [ScriptMember]
    [field: SerializeField] public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The filled fraction, clamped to 0..1.</summary>
    [ScriptMember]
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The start of the fill, as the origin enum of the fill method (an integer here).</summary>
    [ScriptMember]
    [field: SerializeField] public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (else anticlockwise).</summary>
    [ScriptMember]
    [field: SerializeField] public bool fillClockwise { get; set; } = true;

    [ScriptMember]
    public override Texture? mainTexture => sprite?.texture ?? base.mainTexture;

    public override Texture? alphaTexture => sprite?.associatedAlphaSplitTexture;

    /// <summary>Sizes the rectangle to the sprite's pixel size at the canvas's reference pixels per unit.</summary>
    [ScriptMember]
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (sprite == null || rt == null) return;
        var ppu = (canvas?.referencePixelsPerUnit ?? 100f) / sprite.pixelsPerUnit;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.rect.size * ppu;
    }

    protected override void PopulateQuads(QuadList quads)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.rect;
        var uv = sprite?.uv ?? new Rect(0, 0, 1, 1);
        if (type != Type.Filled || _fillAmount >= 1f && fillMethod != FillMethod.Radial360)
        {
            quads.AddRect(r, uv, drawColor, mainTexture);
            return;
        }
        if (_fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                quads.AddRect(Cut(r, _fillAmount, horizontal: true, fromEnd: fillOrigin == 1),
                    Cut(uv, _fillAmount, horizontal: true, fromEnd: fillOrigin == 1), drawColor, mainTexture);
                break;
            case FillMethod.Vertical:
                quads.AddRect(Cut(r, _fillAmount, horizontal: false, fromEnd: fillOrigin == 1),
                    Cut(uv, _fillAmount, horizontal: false, fromEnd: fillOrigin == 1), drawColor, mainTexture);
                break;
            default:
                AddRadial(quads, r, uv);
                break;
        }
    }

    /// <summary>The first (or last) <paramref name="f"/> of a rectangle along one axis.</summary>
    static Rect Cut(Rect r, float f, bool horizontal, bool fromEnd)
    {
        if (horizontal)
        {
            var w = r.width * f;
            return new Rect(fromEnd ? r.xMax - w : r.x, r.y, w, r.height);
        }
        var h = r.height * f;
        return new Rect(r.x, fromEnd ? r.yMax - h : r.y, r.width, h);
    }

    static Vector2 Lerp(Rect r, Vector2 n) => new(r.x + (n.X + 1) * 0.5f * r.width, r.y + (n.Y + 1) * 0.5f * r.height);
}
