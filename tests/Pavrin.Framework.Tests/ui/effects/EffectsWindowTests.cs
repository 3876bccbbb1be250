/*
 * Draws UI effects and rich text in a real window and compares single pixels of a screenshot with
 * computed colours. Each test opens the window, builds a canvas with OverlayCanvas, places objects
 * by pixel with At, and lets Shoot run the loop and return the picture. Coordinates count from the
 * bottom-left corner, so the numbers used for placing also serve for reading pixels. Both tests
 * close the window in a finally block, so a failed assertion does not leave it open for the next
 * one.
 */
using System.Numerics;
using Engine;
using Framework;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Framework.Tests.ui.effects;

/// <summary>The effect shaders and the rich text drawn in a real 640 × 360 window and read back: each effect
/// beside the original picture, and a rich text with an underlined link and an inline sprite. With
/// PAVRIN_SHOT_DIR set the screenshots are kept there.</summary>
[Collection(WindowCollection.Name)]
public sealed class EffectsWindowTests : FrameFixture
{
    /// <summary>
    /// No channel is 0 or 1, so the background differs from the pure colours drawn and shows where
    /// a picture is transparent.
    /// </summary>
    static readonly Color Background = new(0.2f, 0.3f, 0.4f, 1);
    static readonly Color Clear = new(0, 0, 0, 0);

    static SceneObject OverlayCanvas()
    {
        var so = new SceneObject("Canvas", new RectTransform());
        so.AddComponent<Canvas>();
        so.AddComponent<GraphicRaycaster>();
        return so;
    }

    /// <summary>An object placed by its bottom-left corner in screen pixels under <paramref name="parent"/>.</summary>
    static SceneObject At(string name, Transform parent, float x, float y, float w, float h)
    {
        var so = new SceneObject(name, new RectTransform());
        so.transform.SetParent(parent, false);
        var rt = (RectTransform)so.transform;
        // With anchors and pivot all at zero, `anchoredPosition` is the offset between the
        // bottom-left corners of parent and object, and `sizeDelta` is the plain size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return so;
    }

    // Quarters, top row first: red, green / blue, transparent.
    static Texture2D Quarters()
    {
        var t = new Texture2D(2, 2);
        t.SetPixels([Color.red, Color.green, Color.blue, Clear]);
        return t;
    }

    /// <summary>A picture of the quarters in a panel of its own at x (100 × 100 pixels from y = 200).</summary>
    static Image Picture(Transform canvas, string name, float x, Sprite sprite)
    {
        // The image sits inside a panel because the filters are added to the panel and have to
        // reach the graphic below it.
        var panel = At(name, canvas, x, 200, 100, 100);
        var image = At("Image", panel.transform, 0, 0, 100, 100).AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// Rounds to a whole byte, as a screen channel stores it: red gives 0.299 × 255 = 76.2, so 76;
    /// green gives 150 and blue 29.
    /// </summary>
    static byte Luma(Color c) => (byte)MathF.Round((0.299f * c.r + 0.587f * c.g + 0.114f * c.b) * 255);

    [Fact]
    public void Grey_pure_colour_multiply_split_alpha_premultiplied_and_additive_are_drawn_beside_the_original()
    {
        // Without a display the test has already run in a child process when this returns false,
        // so there is nothing left to do here.
        if (!HasDisplayOrRunUnderIt(typeof(EffectsWindowTests), nameof(Grey_pure_colour_multiply_split_alpha_premultiplied_and_additive_are_drawn_beside_the_original))) return;
        Window.Open(640, 360, "effects test", paced: false);
        try
        {
            Window.ClearColor = Background;
            var canvas = OverlayCanvas().transform;
            var sprite = Sprite.Create(Quarters());
            Picture(canvas, "Original", 20, sprite);
            Picture(canvas, "Grey", 140, sprite).transform.parent!.sceneObject.AddComponent<UIGrayFilter>();
            Picture(canvas, "Pure", 260, sprite).transform.parent!.sceneObject.AddComponent<UIPureColorFilter>()
                .SetPureColor(Color.yellow);
            Picture(canvas, "Multiply", 380, sprite).transform.parent!.sceneObject.AddComponent<UIAddColorFilter>()
                .SetAddColor(new Color(1, 0.5f, 0.5f, 1));
            // Split alpha: an opaque colour texture (its alpha channel unused) and the alpha in another one.
            var colour = new Texture2D(2, 2);
            colour.SetPixels([Color.red, Color.green, Color.blue, Color.white]);
            var alpha = new Texture2D(2, 2);
            // The last quarter is white in the colour texture but black here, so it vanishes only
            // if the alpha is really taken from this second texture.
            alpha.SetPixels([Color.white, Color.white, Color.white, Color.black]);
            var split = Sprite.Create(colour);
            split.associatedAlphaSplitTexture = alpha;
            Picture(canvas, "SplitOriginal", 500, split);
            // Picture places its panel at y = 200, so the panel is moved down to y = 60 afterwards
            // to clear SplitOriginal.
            var splitGrey = Picture(canvas, "SplitGrey", 500, split);
            ((RectTransform)splitGrey.transform.parent!).anchoredPosition = new Vector2(500, 60);
            splitGrey.transform.parent!.sceneObject.AddComponent<UIGrayFilter>();

            // The shared premultiplied and additive materials, on the row below.
            var half = new Texture2D(1, 1);
            half.SetPixel(0, 0, new Color(0.5f, 0, 0, 0.5f)); // red at half alpha, premultiplied
            var premultiplied = At("Premultiplied", canvas, 20, 60, 100, 100).AddComponent<Image>();
            premultiplied.sprite = Sprite.Create(half);
            premultiplied.material = UIMaterialCache.premultipliedMaterial;
            var additive = At("Additive", canvas, 140, 60, 100, 100).AddComponent<Image>();
            additive.sprite = sprite;
            // This material adds the graphic's colour to the texture's instead of multiplying: red
            // (1, 0, 0) plus (0, 0, 0.5) shows as (1, 0, 0.5). A multiply would turn the red
            // quarter black.
            additive.color = new Color(0, 0, 0.5f, 1);
            additive.material = UIMaterialCache.additiveMaterial;

            var shot = Shoot(loop, "effects", 2);

            // Quarter centres of a picture at x: top-left, top-right, bottom-left, bottom-right.
            (int, int)[] Centres(int x, int y = 200) => [(x + 25, y + 75), (x + 75, y + 75), (x + 25, y + 25), (x + 75, y + 25)];
            // The fourth quarter is transparent, so the background is expected there.
            Color[] original = [Color.red, Color.green, Color.blue, Background];
            var o = Centres(20);
            for (var i = 0; i < 4; i++) AssertPixel(shot, o[i].Item1, o[i].Item2, original[i]);

            var g = Centres(140);
            // Only the three opaque quarters turn grey; the transparent one is checked separately,
            // since an effect that lost the alpha would paint over the background.
            for (var i = 0; i < 3; i++)
            {
                var l = Luma(original[i]) / 255f;
                AssertPixel(shot, g[i].Item1, g[i].Item2, new Color(l, l, l));
            }
            AssertPixel(shot, g[3].Item1, g[3].Item2, Background);

            var p = Centres(260);
            // The filter replaces the colour but keeps the texture's alpha, so three quarters are
            // yellow and the fourth stays background.
            for (var i = 0; i < 3; i++) AssertPixel(shot, p[i].Item1, p[i].Item2, Color.yellow);
            AssertPixel(shot, p[3].Item1, p[3].Item2, Background);

            var m = Centres(380);
            // Multiplying by (1, 0.5, 0.5) leaves red as it is and halves green and blue.
            AssertPixel(shot, m[0].Item1, m[0].Item2, Color.red);
            AssertPixel(shot, m[1].Item1, m[1].Item2, new Color(0, 0.5f, 0));
            AssertPixel(shot, m[2].Item1, m[2].Item2, new Color(0, 0, 0.5f));

            var so = Centres(500);
            AssertPixel(shot, so[0].Item1, so[0].Item2, Color.red);
            AssertPixel(shot, so[3].Item1, so[3].Item2, Background); // alpha from the second texture
            // Centre of the premultiplied square. Its red is 0.5 + 0.2 × (1 − 0.5) = 0.6, the same
            // as halfway from background to red. Ordinary blending would apply the alpha twice and
            // give 0.25 + 0.1 = 0.35.
            AssertPixel(shot, 70, 110, Color.Lerp(Background, Color.red, 0.5f));
            var ad = Centres(140, 60);
            AssertPixel(shot, ad[0].Item1, ad[0].Item2, new Color(1, 0, 0.5f));
            AssertPixel(shot, ad[1].Item1, ad[1].Item2, new Color(0, 1, 0.5f));
            AssertPixel(shot, ad[3].Item1, ad[3].Item2, Background);

            var sg = Centres(500, 60);
            var red = Luma(Color.red) / 255f;
            // Grey and split alpha have to work together: the red quarter shows its luma, 76 /
            // 255, and the last one is still cut out by the alpha texture.
            AssertPixel(shot, sg[0].Item1, sg[0].Item2, new Color(red, red, red));
            AssertPixel(shot, sg[3].Item1, sg[3].Item2, Background);
        }
        finally { Window.Close(); }
    }

    [Fact]
    public void A_rich_text_draws_its_underline_a_link_that_answers_a_click_and_an_inline_sprite()
    {
        if (!HasDisplayOrRunUnderIt(typeof(EffectsWindowTests), nameof(A_rich_text_draws_its_underline_a_link_that_answers_a_click_and_an_inline_sprite))) return;
        Window.Open(640, 360, "rich text test", paced: false);
        try
        {
            Window.ClearColor = Background;
            var canvas = OverlayCanvas().transform;
            var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
            var rich = At("Rich", canvas, 20, 100, 600, 160).AddComponent<RichTextExt>();
            rich.fontSize = 48;
            rich.color = Color.white;
            rich.text = "Tap <a type=\"page\" value=\"next\"><u>here</u></a> for a <quad type=\"icon\" value=\"star\" size=\"48\"/> star";
            // The listener fills the place reserved by the quad tag. Stretched anchors with a zero
            // `sizeDelta` make the star exactly as large as that place.
            rich.AddSpriteListener(_ =>
            {
                var place = rich.GetSpriteTransform(0)!;
                var star = new SceneObject("Star", new RectTransform());
                star.transform.SetParent(place, false);
                var rt = (RectTransform)star.transform;
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = Vector2.One;
                rt.sizeDelta = Vector2.Zero;
                star.AddComponent<Image>().color = Color.yellow;
            }, null);

            var shot = Shoot(loop, "richtext", 3);

            // Read after the screenshot, once the text has been laid out. The bound holds left,
            // bottom, right and top in X, Y, Z and W, measured from the text's bottom-left corner.
            var link = rich.hrefTags[0].bound;
            // The underline: white just below the link's bottom, nothing like it below "Ta" (the "p" hangs lower).
            int Whites(int x0, int x1, int y0, int y1)
            {
                // Both ends of each range are included. The limit of 200 accepts slightly blended
                // white, while the background and the yellow star stay out because their blue is
                // lower.
                var n = 0;
                for (var y = y0; y <= y1; y++)
                    for (var x = x0; x <= x1; x++)
                        if (PixelAt(shot, x, y).ToBytes() is var (r, gg, b, _) && r > 200 && gg > 200 && b > 200) n++;
                return n;
            }
            // Moves a position inside the text to the screen by adding the (20, 100) at which the
            // text was placed.
            int sx(float x) => (int)MathF.Round(20 + x);
            int sy(float y) => (int)MathF.Round(100 + y);
            var below = (sy(link.Y) - 4, sy(link.Y) - 1);
            // One solid row in the four-row band is enough. For a link from x = 120 to 220 the
            // scan covers 122 to 218, which is 97 pixels, and at least 96 must be white.
            Assert.True(Whites(sx(link.X) + 2, sx(link.Z) - 2, below.Item1, below.Item2) >= (sx(link.Z) - sx(link.X) - 4),
                "no underline under the link");
            // The same band below "Ta" must be empty, which shows that the white under the link is
            // the underline and not part of the letters.
            Assert.Equal(0, Whites(sx(0) + 2, sx(0) + 35, below.Item1, below.Item2));

            // The sprite: yellow where its place is.
            var place = rich.spriteTags[0].position;
            AssertPixel(shot, sx(place.X), sy(place.Y), Color.yellow);

            var heard = new List<string>();
            rich.AddLinkListener(args => heard.Add(string.Join(",", args)), null);
            var centre = new Vector2(20 + (link.X + link.Z) / 2, 100 + (link.Y + link.W) / 2);
            // Press and release at one point are both injected before the single step that handles
            // them, and exactly one click must be heard, carrying the tag's type and value.
            events.InjectPointer(centre, true);
            events.InjectPointer(centre, false);
            loop.Step();
            Assert.Equal(["page,next"], heard);
        }
        finally { Window.Close(); }
    }
}
