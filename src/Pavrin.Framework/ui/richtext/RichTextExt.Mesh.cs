using System.Numerics;
using Engine;

namespace Framework;

// Building the quads: the layout of the output text, the sprite places blanked, the links measured and the
// underlines added.
public sealed partial class RichTextExt
{
    /// <summary>Two em dashes: the glyph the underlines are cut from.</summary>
    const string UnderlineGlyphText = "\u2014\u2014";

    TextQuad[] _verts = [];
    // The links' rectangles are of an older text until the next drawing (a headless run draws nothing).
    bool _boundsStale = true;

    protected override void PopulateQuads(QuadList quads)
    {
        var rt = rectTransform;
        if (rt == null || fontSize <= 0) return;
        var r = rt.rect;
        // Nothing is drawn without a font (none set and none on the system).
        try { _ = font; }
        catch (FontNotFoundException) { return; }
        _textGenerationSettings = GetGenerationSettings(r);
        var layout = cachedTextGenerator.Populate(_outputText, _textGenerationSettings);
        var count = layout.quads.Count;
        if (_verts.Length < count) _verts = new TextQuad[count];
        for (var i = 0; i < count; i++) _verts[i] = layout.quads[i];

        var offset = RoundingOffset(r);
        BlankSprites(count);

        var unitsPerPixel = 1 / pixelsPerUnit;
        var tint = crossFadeColor;
        for (var i = 0; i < count - 1; i++)
        {
            var q = _verts[i];
            q = Moved(q, unitsPerPixel, offset);
            _verts[i] = q;
            _tempVerts[0] = q;
            // Empty quads and the sprite places (uvs on the page's transparent corner) draw nothing.
            if (q.uvMin != q.uvMax) AddQuad(quads, _tempVerts[0], tint);
        }

        MeasureLinks(count - 1);
        _boundsStale = false;
        AddUnderlines(quads, count - 1, unitsPerPixel, tint);

        if (_isDirty)
        {
            _isDirty = false;
            _createSpriteNextFrame = true;
        }
    }

    static TextQuad Moved(in TextQuad q, float scale, Vector2 offset) => q with
    {
        topLeft = q.topLeft * scale + offset,
        topRight = q.topRight * scale + offset,
        bottomRight = q.bottomRight * scale + offset,
        bottomLeft = q.bottomLeft * scale + offset,
    };

    // The corner the alignment hangs the text from, moved onto the canvas's pixel grid.
    Vector2 RoundingOffset(Rect r)
    {
        var horizontal = (int)alignment % 3;
        var vertical = (int)alignment / 3;
        var corner = new Vector2(horizontal == 2 ? r.xMax : r.xMin, vertical == 2 ? r.yMin : r.yMax);
        var scale = canvas?.scaleFactor ?? 1f;
        if (!(scale > 0)) return Vector2.Zero;
        var snapped = new Vector2(MathF.Round(corner.X * scale), MathF.Round(corner.Y * scale)) / scale;
        return snapped - corner;
    }

    // The place of each sprite: its quads draw nothing, and its centre is recorded (layout units).
    void BlankSprites(int quadCount)
    {
        for (var k = 0; k < _spriteTagCount; k++)
        {
            var tag = _listSpriteTag[k];
            if (!tag.IsValid() || tag.endIndex <= tag.startIndex || tag.endIndex > quadCount) continue;
            for (var i = tag.startIndex; i < tag.endIndex; i++)
                _verts[i] = _verts[i] with { uvMin = Vector2.Zero, uvMax = Vector2.Zero };
            var v = _verts[tag.startIndex].topLeft;
            tag.position = new Vector2(v.X + 0.5f * tag.size, v.Y - 0.5f * tag.size - 0.25f * tag.size);
        }
    }

    void MeasureLinks(int quadCount)
    {
        for (var k = 0; k < _hrefTagCount; k++)
        {
            var tag = _listHrefTag[k];
            if (!tag.IsValid() || tag.endIndex <= tag.startIndex || tag.endIndex > quadCount) continue;
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (var i = tag.startIndex; i < tag.endIndex; i++)
                for (var c = 0; c < UIVertexPerChar; c++)
                {
                    var p = _verts[i].Corner(c);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            tag.bound = new Vector4(min.X, min.Y, max.X, max.Y);
        }
    }

    // Each underline is a bar from 1 % to 6 % of the font size below the bottoms of its first and last
    // characters, cut from the middle of the dash glyph (so in the component's own colour).
    void AddUnderlines(QuadList quads, int quadCount, float unitsPerPixel, Color tint)
    {
        TextQuad? dash = null;
        for (var k = 0; k < _underlineTagCount; k++)
        {
            var tag = _listUnderlineTag[k];
            if (!tag.IsValid() || tag.endIndex <= tag.startIndex || tag.endIndex > quadCount) continue;
            if (dash == null)
            {
                var dashLayout = TextGenerator.Layout(UnderlineGlyphText, _textGenerationSettings!);
                dash = dashLayout.quads[0];
            }
            var glyph = dash.Value;
            var s = _verts[tag.startIndex].bottomLeft;
            var e = _verts[tag.endIndex - 1].bottomRight;
            var f = fontSize * unitsPerPixel;
            var c0 = s + new Vector2(0, -0.01f * f);
            var c1 = e + new Vector2(0, -0.01f * f);
            var c2 = e + new Vector2(0, -0.06f * f);
            var c3 = s + new Vector2(0, -0.06f * f);
            c0.Y = c1.Y = MathF.Min(c0.Y, c1.Y);
            c2.Y = c3.Y = MathF.Min(c2.Y, c3.Y);
            var uvMin = Vector2.One;
            var uvMax = Vector2.Zero;
            for (var c = 0; c < UIVertexPerChar; c++)
            {
                uvMin = Vector2.Min(uvMin, glyph.Uv(c));
                uvMax = Vector2.Max(uvMax, glyph.Uv(c));
            }
            var centre = (uvMin + uvMax) * 0.5f;
            AddQuad(quads, glyph with { topLeft = c0, topRight = c1, bottomRight = c2, bottomLeft = c3, uvMin = centre, uvMax = centre }, tint);
        }
    }
}
