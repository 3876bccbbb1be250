using System.Numerics;
using Engine;

namespace Pavrin.Framework.Tests.ui.richtext;

/// <summary>What the rich text draws: underlines cut from the dash glyph, links measured and clicked, sprite
/// places blanked and given placeholder objects.</summary>
public sealed class RichTextMeshTests : RichTextScene
{
    static Rect Union(IEnumerable<Quad> quads)
    {
        var list = quads.Select(q => q.bounds).ToList();
        float x0 = list.Min(r => r.xMin), y0 = list.Min(r => r.yMin), x1 = list.Max(r => r.xMax), y1 = list.Max(r => r.yMax);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Fact]
    public void An_underline_across_a_line_break_runs_from_the_first_bottom_left_to_the_last_bottom_right_below_both()
    {
        rich.text = "<u>ab\ncd</u>";
        var quads = Drawn();
        var glyphs = quads.Take(4).ToArray(); // a, b, c, d
        var bar = quads[^1];
        Assert.Equal(5, quads.Count);

        var a = glyphs[0].bounds;
        var d = glyphs[3].bounds;
        Assert.True(d.yMax < a.yMin, "the second line is below the first");
        Assert.Equal(a.xMin, bar.v0.position.X, 3); // bottom-left of the first character
        Assert.Equal(d.xMax, bar.v3.position.X, 3); // bottom-right of the last one
        // From 1 % to 6 % of the font size (40) below the lower of the two bottoms, level at both ends.
        var lowest = MathF.Min(a.yMin, d.yMin);
        Assert.Equal(lowest - 0.4f, bar.v1.position.Y, 2);
        Assert.Equal(lowest - 0.4f, bar.v2.position.Y, 2);
        Assert.Equal(lowest - 2.4f, bar.v0.position.Y, 2);
        Assert.Equal(lowest - 2.4f, bar.v3.position.Y, 2);
        // Sampled at one point of the dash glyph: a solid bar.
        Assert.Equal(bar.v0.uv, bar.v2.uv);
    }

    [Fact]
    public void The_underline_keeps_the_component_s_colour_inside_a_coloured_span()
    {
        rich.text = "<u><font color=\"#00ff00\">go</font></u>";
        var quads = Drawn();
        Assert.Equal(3, quads.Count);
        Assert.Equal(Bytes(new Color(0, 1, 0, 1)), quads[0].color);
        Assert.Equal(Bytes(rich.color), quads[^1].color);
    }

    [Fact]
    public void A_click_inside_a_link_raises_its_type_and_value_and_a_click_beside_it_nothing()
    {
        rich.text = "read <a type=\"page\" value=\"lesson-2\">next</a> now";
        var quads = Drawn();
        var link = Assert.Single(rich.hrefTags);
        // "read " 4 glyphs, then "next" 4 glyphs: the link's rectangle holds those.
        var next = Union(quads.Skip(4).Take(4));
        Assert.True(link.bound.X <= next.xMin + 0.01f && link.bound.Z >= next.xMax - 0.01f, $"bound {link.bound}, glyphs {next}");
        Assert.True(link.bound.Z < quads[8].bounds.xMin, "the link ends before \"now\"");

        var heard = new List<string>();
        rich.AddLinkListener(args => heard.Add(string.Join(",", args)), ["tap"]);
        Click(next.center);
        Assert.Equal(["tap,page,lesson-2"], heard);

        Click(quads[0].bounds.center); // on "read"
        Click(new Vector2(390, 190));   // inside the text's rectangle, on nothing
        Assert.Single(heard);
    }

    [Fact]
    public void Sprite_places_are_blank_and_get_placeholder_objects_the_frame_after_drawing()
    {
        rich.text = "a<quad type=\"emoji\" value=\"star\" size=\"40\"/>b";
        var made = new List<object?>();
        rich.AddSpriteListener(args => made.Add(args[0]), null);
        var quads = Drawn();
        Assert.Equal(2, quads.Count); // a and b; the place draws nothing
        Assert.True(quads[1].bounds.xMin - quads[0].bounds.xMax >= 40, "the place keeps its room");
        Assert.True(rich.createSpriteNextFrame);
        Assert.Null(rich.transform.Find("Sprites"));

        Frames(1);
        var place = rich.spriteTags[0];
        var sprite = (RectTransform)rich.transform.Find("Sprites/Sprite_0")!;
        Assert.Same(place.transform, sprite);
        Assert.Equal(new Vector2(40, 40), sprite.sizeDelta);
        Assert.Equal(place.position, sprite.anchoredPosition);
        // Centred half a size after the place's corner, between the two letters.
        Assert.InRange(place.position.X - 20, quads[0].bounds.xMax, quads[1].bounds.xMin - 40);
        Assert.Equal([rich], made);
        Assert.Equal("star", rich.GetSpriteValue(0));

        // A new text takes the old places away.
        rich.text = "no sprites";
        Drawn();
        Frames(1);
        Assert.Null(rich.transform.Find("Sprites/Sprite_0"));
        Assert.NotNull(rich.transform.Find("Sprites"));
    }

    [Fact]
    public void A_link_clicked_before_the_text_was_ever_drawn_is_measured_for_the_click()
    {
        rich.text = "<a type=\"page\" value=\"home\">HOME</a>";
        var heard = new List<string>();
        rich.AddLinkListener(args => heard.Add(string.Join(",", args)), null);
        Click(new Vector2(20, 180)); // headless: nothing has drawn the text yet
        Assert.Equal(["page,home"], heard);
    }
}
