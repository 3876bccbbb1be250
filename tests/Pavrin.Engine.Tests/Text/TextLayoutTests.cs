/*
 * Checks that a layout holds one quad for each character of the source text plus a closing one,
 * whatever the markup does. That rule lets the tests, and any code that maps a character to a
 * place, index quads by position in the raw string. Characters of recognised tags keep empty
 * quads, while malformed or unmatched tags are drawn as ordinary text. The later tests use those
 * indices to compare the size, colour and slant of characters inside and outside tags.
 */
using Engine;

namespace Pavrin.Engine.Tests.Text;

public class TextLayoutTests : LayoutTestBase
{
    // Mask per character: m markup (empty quad), . ink (a quad with area), _ blank (a space or line break, empty).
    [Theory]
    [InlineData("", "")]
    [InlineData("Hi you", ".._...")]
    [InlineData("<b>x</b>", "mmm.mmmm")]
    [InlineData("<size=30>a</size>b", "mmmmmmmmm.mmmmmmm.")]
    [InlineData("<color=#ff000080>a</color><color=red>b</color>", "mmmmmmmmmmmmmmmmm.mmmmmmmmmmmmmmmmmmm.mmmmmmmm")]
    [InlineData("<b>open", ".......")]
    [InlineData("close</b>", ".........")]
    [InlineData("<size=abc>x</size>", "..................")]
    [InlineData("<size=-3>x</size>", ".................")]
    [InlineData("<color=nope>x</color>", ".....................")]
    [InlineData("a < b > c", "._._._._.")]
    [InlineData("<<b>>x</b>", ".mmm..mmmm")]
    [InlineData("<b><i>x</b></i>", "mmmmmm.mmmmmmmm")]
    [InlineData("a\nb", "._.")]
    [InlineData("<quad size=20/>", ".mmmm_mmmmmmmmm")]
    [InlineData("<quad size=x/>y", "....._.........")]
    public void Every_character_has_a_quad_and_only_ink_has_area(string text, string mask)
    {
        var layout = TextGenerator.Layout(text, Settings());
        Assert.Equal(text.Length + 1, layout.quads.Count);
        Assert.True(layout.quads[^1].isEmpty);
        // Area is tested first, so the "<" of a valid quad tag shows as ink because it carries the
        // reserved box. The space inside that tag is empty and counts as blank, not as markup.
        var seen = string.Concat(text.Select((c, i) => !layout.quads[i].isEmpty ? '.' : char.IsWhiteSpace(c) ? '_' : 'm'));
        Assert.Equal(mask, seen);
    }

    [Theory]
    [InlineData("中文<b>粗体</b>\n第二行")]
    [InlineData("smile 😀 <i>now</i>")]
    [InlineData("<quad type=\"emoji\" value=\"1\" size=\"40\" />")]
    [InlineData("<<<>>></></b></size></color><size=>")]
    public void Plain_rich_and_broken_text_all_give_length_plus_one_quads(string text)
    {
        // A width of 60 makes longer samples wrap, which must not add or drop quads. Length counts
        // UTF-16 units, so the emoji, a surrogate pair, accounts for two of them.
        foreach (var rich in new[] { true, false })
        {
            var layout = TextGenerator.Layout(text, Settings(60) with { richText = rich });
            Assert.Equal(text.Length + 1, layout.quads.Count);
        }
    }

    [Fact]
    public void Without_rich_text_tags_are_drawn_as_characters()
    {
        var layout = TextGenerator.Layout("<b>x</b>", Settings() with { richText = false });
        // Take(8) covers the whole string and leaves out the closing quad, which is empty.
        Assert.All(layout.quads.Take(8), q => Assert.False(q.isEmpty));
    }

    [Theory]
    [InlineData("b")]
    [InlineData("i")]
    [InlineData("size=40")]
    [InlineData("color=red")]
    [InlineData("color=#00ff00")]
    public void A_tag_changes_only_the_characters_inside_it(string tag)
    {
        // The closing tag has no value: "size=40" gives "H<size=40>H</size>H".
        var name = tag.Split('=')[0];
        var text = "H<" + tag + ">H</" + name + ">H";
        var layout = TextGenerator.Layout(text, Settings());
        var inside = layout.quads[text.IndexOf('>') + 1];
        var before = layout.quads[0];
        // The last character is at Length - 1, because the closing quad follows it at Length.
        var after = layout.quads[text.Length - 1];
        Assert.Equal(Look(before), Look(after));
        Assert.NotEqual(Look(before), Look(inside));
    }

    /// <summary>
    /// Position is left out because the compared letters stand at different places, and rounding
    /// hides the float noise those places add. The last number is how far the top edge is shifted
    /// from the bottom one, which is where a slant shows.
    /// </summary>
    static (float width, float height, Color color, float shear) Look(TextQuad q) =>
        (MathF.Round(q.topRight.X - q.topLeft.X, 2), MathF.Round(q.topLeft.Y - q.bottomLeft.Y, 2), q.color,
            MathF.Round(q.topLeft.X - q.bottomLeft.X, 2));

    [Fact]
    public void Colour_tags_take_hex_with_alpha_and_names_and_nest()
    {
        var layout = TextGenerator.Layout("<color=#FF000080>a<color=cyan>b</color>c</color>d", Settings());
        // The opening tag is 17 characters long, so "a" is at 17, "b" at 30 and "c" at 39. Closing
        // cyan must bring back the outer red with its alpha of 0x80 = 128, not the white of the
        // settings.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), layout.quads[17].color);
        Assert.Equal(new Color(0, 1, 1), layout.quads[30].color);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), layout.quads[39].color);
        Assert.Equal(Color.white, layout.quads[^2].color);
    }

    [Fact]
    public void Sizes_nest_and_a_bigger_size_makes_its_line_taller()
    {
        var plain = TextGenerator.Layout("x", Settings());
        var nested = TextGenerator.Layout("<size=40>x<size=10>x</size>x</size>", Settings());
        // Indices 9 and 27 are the letters on either side of the inner tag. Equal heights show
        // that its end returns to 40, not to the base size of 20.
        Assert.Equal(Height(nested.quads[9]), Height(nested.quads[27]), 2);
        Assert.True(Height(nested.quads[19]) < Height(plain.quads[0]));
        // The largest size on a line sets its height, so the smaller letter has no effect.
        Assert.Equal(font.LineHeight(40), nested.lines[0].height, 3);
        Assert.Equal(font.LineHeight(20), plain.lines[0].height, 3);
    }

    static float Height(TextQuad q) => q.topLeft.Y - q.bottomLeft.Y;
}
