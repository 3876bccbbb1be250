/*
 * Checks where text is split into lines and where those lines and their quads land. Expected
 * numbers come from the font itself, through Advance, LineHeight and Ascent, so the tests compare
 * the layout with measured widths instead of fixed pixel counts. Most tests call
 * TextGenerator.Layout with a rectangle chosen to force a given break, then compare the start
 * index of each line. The last test uses a TextGenerator instance, because that is where a
 * finished layout is kept.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Text;

public class LineLayoutTests : LayoutTestBase
{
    /// <summary>
    /// Indices count characters of the source text, markup included, so they can be compared with
    /// IndexOf on the same string.
    /// </summary>
    static int[] Starts(TextLayout layout) => layout.lines.Select(l => l.startCharIdx).ToArray();

    [Fact]
    public void Latin_wraps_at_the_last_space_that_fits_and_markup_moves_with_its_word()
    {
        // One pixel of slack is less than a space needs, so the space after "world" hangs past the
        // edge without forcing "world" down.
        var width = Advance("hello world") + 1;
        var text = "hello world <b>again</b> and more";
        var layout = TextGenerator.Layout(text, Settings(width));
        // The second line starts at the tag, index 12, and not at the "a" of "again", index 15:
        // the markup goes down with the word it precedes.
        Assert.Equal([0, text.IndexOf('<'), text.IndexOf("more")], Starts(layout));
        var overflow = TextGenerator.Layout(text, Settings(width) with { horizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Single(overflow.lines);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_between_characters()
    {
        // Three characters fit and a fourth does not, which gives abc, def and gh. At width 0 each
        // line still takes one character, so the layout ends with 8 lines.
        var layout = TextGenerator.Layout("abcdefgh", Settings(Advance("abc") + 0.5f));
        Assert.Equal([0, 3, 6], Starts(layout));
        Assert.Equal(8, TextGenerator.Layout("abcdefgh", Settings(0)).lines.Count);
    }

    [Fact]
    public void Chinese_breaks_between_any_two_characters_but_not_before_closing_punctuation()
    {
        var zh = Settings() with { font = Font.GetDefault() };
        var one = TextGenerator.GetPreferredWidth("中", zh);
        // Room for three and a half characters makes the fourth one wrap, so the second line
        // starts at index 3.
        var layout = TextGenerator.Layout("中文字体测试", zh with { rectSize = new Vector2(one * 3.5f, 1000) });
        Assert.Equal([0, 3], Starts(layout));
        var punctuated = TextGenerator.Layout("一二三，四", zh with { rectSize = new Vector2(one * 3.5f, 1000) });
        // A plain break after three characters would put the comma first on the next line. The
        // break moves back by one instead, and the character before the comma goes down with it.
        Assert.Equal([0, 2], Starts(punctuated));
        Assert.True(punctuated.quads[0].texture != null && !punctuated.quads[0].isEmpty);
    }

    [Fact]
    public void Line_breaks_start_lines_and_each_line_reports_its_top_and_height()
    {
        var layout = TextGenerator.Layout("ab\n\ncd", Settings(500, 100) with { lineSpacing = 1.5f });
        // A line break belongs to the line it ends: the first line holds indices 0 to 2, the empty
        // line holds just the break at 3, and "cd" starts at 4.
        Assert.Equal([0, 3, 4], Starts(layout));
        var h = font.LineHeight(20);
        Assert.All(layout.lines, l => Assert.Equal(h, l.height, 3));
        Assert.Equal([100f, 100 - 1.5f * h, 100 - 3 * h], layout.lines.Select(l => l.topY).ToArray());
        // Spacing stretches the two steps between line tops but not the last line, so three lines
        // at 1.5 need 1.5h + 1.5h + h = 4h.
        Assert.Equal(2 * 1.5f * h + h, layout.preferredHeight, 3);
    }

    [Fact]
    public void Preferred_sizes_are_the_widest_line_and_the_wrapped_height()
    {
        var s = Settings(Advance("abcd") + 1);
        // Preferred width leaves out trailing spaces and ignores the rectangle's width, which is
        // why "abcd abcd" measures as one line here but wraps to two for the height below. Empty
        // text still has the height of one line.
        Assert.Equal(Advance("abcd"), TextGenerator.GetPreferredWidth("ab\nabcd  ", s), 3);
        Assert.Equal(Advance("abcd abcd"), TextGenerator.GetPreferredWidth("abcd abcd", s), 3);
        Assert.Equal(2 * font.LineHeight(20), TextGenerator.GetPreferredHeight("abcd abcd", s), 3);
        Assert.Equal(font.LineHeight(20), TextGenerator.GetPreferredHeight("", s), 3);
    }

    /// <summary>
    /// The two numbers are the shares of the free space that lie left of the text and above it.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors() => new()
    {
        { TextAnchor.UpperLeft, 0, 0 }, { TextAnchor.UpperCenter, 0.5f, 0 }, { TextAnchor.UpperRight, 1, 0 },
        { TextAnchor.MiddleLeft, 0, 0.5f }, { TextAnchor.MiddleCenter, 0.5f, 0.5f }, { TextAnchor.MiddleRight, 1, 0.5f },
        { TextAnchor.LowerLeft, 0, 1 }, { TextAnchor.LowerCenter, 0.5f, 1 }, { TextAnchor.LowerRight, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor anchor, float across, float down)
    {
        // The rectangle spans x 10 to 210 and y 20 to 120, with y pointing up. For MiddleCenter
        // the top is 120 - 0.5 * (100 - h) = 70 + h / 2, and the caret is at x = 110 + w / 2.
        var s = Settings(200, 100) with { alignment = anchor, rectMin = new Vector2(10, 20) };
        var layout = TextGenerator.Layout("Hi", s);
        var w = Advance("Hi");
        var h = font.LineHeight(20);
        Assert.Equal(120 - down * (100 - h), layout.lines[0].topY, 3);
        // The closing quad stands where a caret after the text would: at the end of the line, on its baseline.
        var caret = layout.quads[^1].topLeft;
        Assert.Equal(10 + across * (200 - w) + w, caret.X, 3);
        Assert.Equal(layout.lines[0].topY - font.Ascent(20), caret.Y, 3);
    }

    [Fact]
    public void A_quad_tag_reserves_its_box_on_the_baseline_and_draws_nothing()
    {
        var text = "a<quad size=30 width=2 height=1 x=0.5 y=0.25/>b";
        var layout = TextGenerator.Layout(text, Settings());
        var place = Assert.Single(layout.placeholders);
        Assert.Equal(1, place.charIndex);
        // Width and height are multiples of size: 30 * 2 = 60 and 30 * 1 = 30.
        Assert.Equal((60f, 30f), (place.width, place.height));
        Assert.Equal(new Vector4(0.5f, 0.25f, 2, 1), place.imageRect);
        var box = layout.quads[1];
        Assert.Equal(60, box.topRight.X - box.topLeft.X, 3);
        Assert.Equal(30, box.topLeft.Y - box.bottomLeft.Y, 3);
        Assert.Equal(layout.quads[^1].topLeft.Y, box.bottomLeft.Y, 3);
        // The box has area but samples a transparent texel, so it takes up space without showing.
        Assert.Equal(Vector2.Zero, box.uvMax);
        Assert.Equal(Color.clear, box.texture!.GetPixel(0, 0));
        // Taking off the bearing turns the left edge of "b" back into the pen position, which must
        // be the advance of "a" plus the box.
        Assert.Equal(Advance("a") + 60, layout.quads[^2].bottomLeft.X - font.GetGlyph('b', 20).bearingX, 3);
        // Removing the part below the baseline leaves the line's ascent, which the box has raised
        // to its own height of 30.
        Assert.Equal(30, layout.lines[0].height - (font.LineHeight(20) - font.Ascent(20)), 3);
    }

    [Fact]
    public void The_same_text_and_settings_give_the_kept_layout()
    {
        var generator = new TextGenerator();
        var first = generator.Populate("abc", Settings());
        // Settings() builds a new value on each call, so reuse depends on equal contents. A
        // changed font size must give another layout.
        Assert.Same(first, generator.Populate("abc", Settings()));
        Assert.NotSame(first, generator.Populate("abc", Settings() with { fontSize = 21 }));
    }
}
