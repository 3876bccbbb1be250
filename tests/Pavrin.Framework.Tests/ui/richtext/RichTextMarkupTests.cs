/*
 * Assigns mark-up to rich.text and checks both results of reading it: outputText, which holds the
 * tags the layout understands, and the records of underlines, links and sprites, whose ranges
 * index outputText. Mark-up that cannot be read makes the setter throw after the raw text is
 * stored, while the output and records of the last good text stay. Several tests use
 * createSpriteNextFrame as a sign of redrawing: Drawn() raises it only if the text had changed,
 * and Frames(1) clears it.
 */
namespace Pavrin.Framework.Tests.ui.richtext;

/// <summary>The mark-up read into the layout's tags and the tag records, and mark-up that is refused.</summary>
public sealed class RichTextMarkupTests : RichTextScene
{
    /// <summary>
    /// Elements &lt;u&gt; and &lt;a&gt; leave no tag in the output, since they live on as records.
    /// A &lt;font&gt; becomes a size tag around a color tag, with only the attributes present, and
    /// vanishes when it has neither.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>slanted</i>", "<b>bold</b> and <i>slanted</i>")]
    // A blank alone between two elements is lost; inside the first element's text it stays.
    [InlineData("<u>a</u> <b>b</b>", "a<b>b</b>")]
    [InlineData("<u>a </u><b>b</b>", "a <b>b</b>")]
    // Escapes are expanded: the layout gets a plain '<' (and reads its own tags in it).
    [InlineData("1 &lt; 2 &amp; 3", "1 < 2 & 3")]
    [InlineData("&lt;b&gt;x&lt;/b&gt;", "<b>x</b>")]
    [InlineData("<font size=\"20\" color=\"#ff0000\">x</font>", "<size=20><color=#ff0000>x</color></size>")]
    [InlineData("<font color=\"red\">x</font>", "<color=red>x</color>")]
    [InlineData("<font size=\"12\">x</font>", "<size=12>x</size>")]
    [InlineData("<font>x</font>", "x")]
    [InlineData("<richText>in<b>side</b></richText>", "in<b>side</b>")]
    [InlineData("<a type=\"url\">go</a> <quad type=\"emoji\" value=\"star\" size=\"32\"/>",
        "go<quad type=\"emoji\" value=\"star\" size=\"32\" />")]
    public void The_mark_up_becomes_the_layout_s_tags(string markup, string output)
    {
        rich.text = markup;
        Assert.Equal(output, rich.outputText);
        Assert.Equal(markup, rich.text);
    }

    [Fact]
    public void Underlines_links_and_sprites_record_their_ranges_of_the_output_text()
    {
        rich.text = "<u>ab<a type=\"url\" value=\"v1\">cd</a></u><a type=\"page\">e</a><quad type=\"emoji\" value=\"star\" size=\"32.5\"/>";
        // Output: "abcde<quad … />"
        var underline = Assert.Single(rich.underlineTags);
        // End indices are exclusive. "ab" fills 0 to 2 and "cd" 2 to 4, so the underline covers 0
        // to 4 and the link nested in it 2 to 4.
        Assert.Equal((0, 4), (underline.startIndex, underline.endIndex));
        // The second link has no value attribute and records an empty string, whereas a missing
        // type is refused.
        Assert.Collection(rich.hrefTags,
            a => Assert.Equal((2, 4, "url", "v1"), (a.startIndex, a.endIndex, a.type, a.value)),
            a => Assert.Equal((4, 5, "page", ""), (a.startIndex, a.endIndex, a.type, a.value)));
        var sprite = Assert.Single(rich.spriteTags);
        // A sprite's range covers the characters of its whole quad tag, here from 5, just after
        // "abcde", to the end of the output.
        Assert.Equal((5, rich.outputText.Length, "emoji", "star", 32.5f), (sprite.startIndex, sprite.endIndex, sprite.type, sprite.value, sprite.size));

        // A later text reuses the records: fewer ranges leave no stale ones behind.
        rich.text = "<u>x</u>";
        Assert.Single(rich.underlineTags);
        Assert.Empty(rich.hrefTags);
        Assert.Empty(rich.spriteTags);
    }

    [Theory]
    [InlineData("<b>open", "System.Xml.XmlException")]
    [InlineData("<p>para</p>", "element <p>")]
    [InlineData("x<!-- note -->", "#comment")]
    [InlineData("<![CDATA[raw]]>", "#cdata-section")]
    [InlineData("<?pi data?>", "pi")]
    [InlineData("<quad type=\"a\" value=\"b\"/>", "\"size\"")]
    [InlineData("<quad type=\"a\" size=\"3\"/>", "\"value\"")]
    [InlineData("<quad type=\"a\" value=\"b\" size=\"big\"/>", "\"big\"")]
    // A square of no size is not drawn by the layout: its tag would stand there as blank text.
    [InlineData("<quad type=\"a\" value=\"b\" size=\"0\"/>", "\"0\" of <quad> is not a positive number")]
    [InlineData("<quad type=\"a\" value=\"b\" size=\"-10\"/>", "\"-10\"")]
    [InlineData("<a value=\"x\">y</a>", "\"type\"")]
    // No DTD and no entity of one: neither a declaration nor an unknown entity is read.
    [InlineData("<!DOCTYPE r [<!ENTITY e \"boom\">]>&e;", "System.Xml.XmlException")]
    [InlineData("&e;", "System.Xml.XmlException")]
    public void Mark_up_that_cannot_be_read_is_an_error_to_the_caller_and_the_raw_text_is_kept(string markup, string said)
    {
        var e = Assert.ThrowsAny<Exception>(() => rich.text = markup);
        Assert.True(e is FormatException or System.Xml.XmlException, e.GetType().Name);
        // The type name is put before the message so that a row can expect either the exception's
        // type or a piece of its text.
        Assert.Contains(said, e.GetType().FullName + " " + e.Message);
        Assert.Equal(markup, rich.text);
    }

    [Fact]
    public void A_failed_text_leaves_what_is_drawn_as_it_was_and_does_not_mark_it_for_redrawing()
    {
        rich.text = "<u>fine</u> <a type=\"t\">x</a>";
        // Drawing and then running a frame clears the flag, so that a raised flag later could only
        // come from the failed text.
        Drawn();
        Frames(1);
        Assert.False(rich.createSpriteNextFrame);

        // Two underlines are complete before the missing end tag is noticed. Had they been
        // recorded while reading, the list would hold two entries, the first ending at 1 instead
        // of 4.
        Assert.ThrowsAny<Exception>(() => rich.text = "<u>a</u><u>b</u><b>broken");
        Assert.Equal("<u>a</u><u>b</u><b>broken", rich.text);
        Assert.Equal("finex", rich.outputText);
        Assert.Single(rich.underlineTags);
        Assert.Equal((0, 4), (rich.underlineTags[0].startIndex, rich.underlineTags[0].endIndex));
        Assert.Single(rich.hrefTags);
        Drawn();
        Assert.False(rich.createSpriteNextFrame);
    }

    [Fact]
    public void Setting_the_same_text_again_or_an_empty_text_on_an_empty_one_does_nothing()
    {
        // The text starts out empty, so this assignment changes nothing and the draw after it
        // leaves the flag down.
        rich.text = "";
        Drawn();
        Assert.False(rich.createSpriteNextFrame);

        rich.text = "<u>once</u>";
        Drawn();
        Assert.True(rich.createSpriteNextFrame);
        Frames(1);

        rich.text = "<u>once</u>";
        Drawn();
        Assert.False(rich.createSpriteNextFrame);

        // Null is taken as the empty string. That differs from the text before it, so this time a
        // redraw follows.
        rich.text = null!;
        Assert.Equal("", rich.text);
        Assert.Equal("", rich.outputText);
        Drawn();
        Assert.True(rich.createSpriteNextFrame);
    }

    [Fact]
    public void The_preferred_size_is_that_of_the_output_text_not_of_the_mark_up()
    {
        var plain = new Engine.SceneObject("Plain", new Engine.RectTransform()).AddComponent<Engine.Text>();
        // Font size and rectangle are copied so that both texts are measured under the same
        // conditions.
        plain.fontSize = rich.fontSize;
        ((Engine.RectTransform)plain.transform).sizeDelta = ((Engine.RectTransform)rich.transform).sizeDelta;
        plain.text = "abc <b>de</b>";

        rich.text = "<u>abc </u><a type=\"t\"><b>de</b></a>";

        Assert.Equal("abc <b>de</b>", rich.outputText);
        Assert.Equal(plain.preferredWidth, rich.preferredWidth, 3);
        Assert.Equal(plain.preferredHeight, rich.preferredHeight, 3);
    }
}
