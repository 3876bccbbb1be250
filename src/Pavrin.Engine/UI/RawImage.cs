namespace Engine;

/// <summary>A graphic showing a texture (an image or a render texture), or the part <see cref="uvRect"/> of
/// it (texture coordinates, origin bottom-left), stretched over its rectangle. The texture is not owned.
/// Main thread only.</summary>
[ScriptVisible(Inherited = ["color"])]
public sealed class RawImage : Graphic
{
    [ScriptMember]
    [field: SerializeField] public Texture? texture { get; set; }

    [field: SerializeField] public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? mainTexture => texture ?? base.mainTexture;

    protected override void PopulateQuads(QuadList quads)
    {
        var rt = rectTransform;
        if (rt == null) return;
        quads.AddRect(rt.rect, uvRect, drawColor, mainTexture);
    }
}
