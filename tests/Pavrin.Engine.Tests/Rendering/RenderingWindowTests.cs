using System.Numerics;
using Engine;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Renderers, shaders and render textures drawn in a real 320×240 window, read back as pixels.
/// Under a display the window opens in this process; without one each test runs itself again in a
/// child process on a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public class RenderingWindowTests : RenderingScene
{
    // A camera of half-height 5 on the 320×240 window: 24 pixels a world unit, the origin at (160, 120).
    static Camera BlackCamera(float size = 5)
    {
        var cam = MakeCamera("Camera", size);
        cam.backgroundColor = Color.black;
        return cam;
    }

    [Fact]
    public void SpriteRenderersAreDrawnInPlaceTintedAndFlipped()
    {
        if (!HasDisplayOrRunUnderIt(typeof(RenderingWindowTests), nameof(SpriteRenderersAreDrawnInPlaceTintedAndFlipped))) return;
        Window.Open(320, 240, "rendering test", paced: false);
        try
        {
            BlackCamera();
            // Two pixels, white on the left and green on the right, one world unit each: 48×24 pixels.
            var twoColours = Pixels(2, Color.white, Color.green);
            var tinted = SpriteAt("Tinted", twoColours, new Vector3(-2, 1, 0), pixelsPerUnit: 1);
            tinted.color = new Color(1, 0.5f, 1, 1);
            var flipped = SpriteAt("Flipped", twoColours, new Vector3(2, -1, 0), pixelsPerUnit: 1);
            flipped.flipX = true;

            var image = Shoot(loop, "rendering", 2);

            // Tinted: centre at (112, 144); its left half white × tint, its right half green × tint.
            AssertPixel(image, 100, 144, new Color(1, 0.5f, 1));
            AssertPixel(image, 124, 144, new Color(0, 0.5f, 0));
            // Flipped: centre at (208, 96); green on the left now, white on the right.
            AssertPixel(image, 196, 96, Color.green);
            AssertPixel(image, 220, 96, Color.white);
            AssertPixel(image, 160, 120, Color.black);
            AssertPixel(image, 84, 144, Color.black); // just left of the tinted sprite
        }
        finally { Window.Close(); }
    }

    [Fact]
    public void AWorldTextIsDrawnInsideItsBoxAndNowhereElse()
    {
        if (!HasDisplayOrRunUnderIt(typeof(RenderingWindowTests), nameof(AWorldTextIsDrawnInsideItsBoxAndNowhereElse))) return;
        Window.Open(320, 240, "rendering test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            BlackCamera(5);
            var label = new SceneObject("Label").AddComponent<TextMesh>();
            label.text = "HH";
            label.fontSize = 40;
            label.characterSize = 0.5f;
            label.anchor = TextAnchor.MiddleCenter;
            label.color = Color.yellow;

            var image = Shoot(loop, "textmesh", 2);

            // 24 pixels per unit; the box is centred on (160, 120).
            var box = label.bounds;
            int Lit(int x0, int y0, int x1, int y1)
            {
                var n = 0;
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                        if (PixelAt(image, x, y).ToBytes() is var (r, g, b, _) && r > 128 && g > 128 && b < 64) n++;
                return n;
            }
            var (left, bottom) = ((int)(160 + box.min.X * 24), (int)(120 + box.min.Y * 24));
            var (right, top) = ((int)MathF.Ceiling(160 + box.max.X * 24), (int)MathF.Ceiling(120 + box.max.Y * 24));
            Assert.True(Lit(left, bottom, right, top) > 50, "the text's box has too few yellow pixels");
            Assert.Equal(0, Lit(0, 0, 320, bottom - 1) + Lit(0, top + 1, 320, 240) + Lit(0, 0, left - 1, 240) + Lit(right + 1, 0, 320, 240));
            // Both letters: yellow on either side of the centre.
            Assert.True(Lit(left, bottom, 160, top) > 20 && Lit(160, bottom, right, top) > 20);
        }
        finally { Window.Close(); }
    }

    const string TintFragment = """
        #version 330
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = _Tint; }
        """;

    const string SecondTextureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _Second;
        uniform float _Amount;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(_Second, fragTexCoord).rgb * _Amount, 1.0) + texture(_MainTex, fragTexCoord) * 0.0; }
        """;

    const string KeywordFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
        #ifdef USE_BLUE
            finalColor = vec4(0.0, 0.0, 1.0, 1.0);
        #else
            finalColor = vec4(1.0, 1.0, 0.0, 1.0);
        #endif
        }
        """;

    [Fact]
    public void MaterialsDrawImagesWithTheirShadersUniformsTexturesAndKeywords()
    {
        if (!HasDisplayOrRunUnderIt(typeof(RenderingWindowTests), nameof(MaterialsDrawImagesWithTheirShadersUniformsTexturesAndKeywords))) return;
        Window.Open(320, 240, "rendering test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var canvas = OverlayCanvas();
            var tint = new Material(Shader.Register("Test/Window/Tint", null, TintFragment));
            tint.SetColor("_Tint", new Color(0, 1, 1));
            ImageAt("Tinted", canvas.transform, 10, 10, 40, 40, Color.red).material = tint;
            ImageAt("Plain", canvas.transform, 60, 10, 40, 40, Color.red);
            var second = new Material(Shader.Register("Test/Window/Second", null, SecondTextureFragment));
            second.SetTexture("_Second", Solid(Color.green));
            second.SetFloat("_Amount", 0.5f);
            ImageAt("Second", canvas.transform, 110, 10, 40, 40).material = second;
            var keywordShader = Shader.Register("Test/Window/Keyword", null, KeywordFragment);
            var blue = new Material(keywordShader);
            blue.EnableKeyword("USE_BLUE");
            ImageAt("Blue", canvas.transform, 160, 10, 40, 40).material = blue;
            ImageAt("Yellow", canvas.transform, 210, 10, 40, 40).material = new Material(keywordShader);
            // The default UI shader run as a material: texture × vertex colour × _Color.
            var halfRed = new Material(Shader.DefaultName) { color = new Color(1, 0.5f, 0.5f) };
            ImageAt("DefaultShader", canvas.transform, 260, 10, 40, 40, Color.white).material = halfRed;
            // Drawn after the shaded runs: the plain drawing is back.
            ImageAt("After", canvas.transform, 10, 60, 40, 40, Color.blue);

            var image = Shoot(loop, "rendering", 2);

            AssertPixel(image, 30, 30, new Color(0, 1, 1));
            AssertPixel(image, 80, 30, Color.red);
            AssertPixel(image, 130, 30, new Color(0, 0.5f, 0));
            AssertPixel(image, 180, 30, Color.blue);
            AssertPixel(image, 230, 30, new Color(1, 1, 0));
            AssertPixel(image, 280, 30, new Color(1, 0.5f, 0.5f));
            AssertPixel(image, 30, 80, Color.blue);
            AssertPixel(image, 30, 120, Color.black);
            Assert.DoesNotContain(logged, l => l.type >= LogType.Warning);
        }
        finally { Window.Close(); }
    }

    [Fact]
    public void RenderHooksChangedWhileTheFrameDrawsTakeEffectTheNextFrame()
    {
        if (!HasDisplayOrRunUnderIt(typeof(RenderingWindowTests), nameof(RenderHooksChangedWhileTheFrameDrawsTakeEffectTheNextFrame))) return;
        Window.Open(320, 240, "rendering test", paced: false);
        var runs = new List<string>();
        Action later = () => runs.Add("later");
        Action removed = () => runs.Add("removed");
        Action throws = () => throw new InvalidOperationException("hook failed");
        Action? first = null;
        first = () =>
        {
            runs.Add("first");
            Window.RemoveRenderHook(first!);
            Window.RemoveRenderHook(removed);
            Window.AddRenderHook(later);
        };
        try
        {
            Window.AddRenderHook(first);
            Window.AddRenderHook(throws);
            Window.AddRenderHook(removed);

            Frames(3);

            // The first frame runs the hooks it began with, the removed one included; the added one runs from the next.
            Assert.Equal(new[] { "first", "removed", "later", "later" }, runs);
            Assert.Equal(3, logged.Count(l => l.type == LogType.Exception && l.text.Contains("hook failed")));
        }
        finally
        {
            foreach (var hook in new[] { first, throws, removed, later }) Window.RemoveRenderHook(hook);
            Window.Close();
        }
    }

    [Fact]
    public void ABrokenShaderIsReportedOnceAndDrawsAsTheDefault()
    {
        if (!HasDisplayOrRunUnderIt(typeof(RenderingWindowTests), nameof(ABrokenShaderIsReportedOnceAndDrawsAsTheDefault))) return;
        Window.Open(320, 240, "rendering test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var broken = new Material(Shader.Register("Test/Window/Broken", null, "#version 330\nvoid main() { this is not glsl }\n"));
            ImageAt("Broken", OverlayCanvas().transform, 10, 10, 40, 40, Color.green).material = broken;

            var image = Shoot(loop, "rendering", 2);
            Frames(1);

            AssertPixel(image, 30, 30, Color.green);
            var error = Assert.Single(logged, l => l.type == LogType.Error);
            Assert.Contains("\"Test/Window/Broken\"", error.text);
            Assert.Contains("did not compile", error.text);
            Assert.Contains("error", error.text.Split('\n', 2)[1], StringComparison.OrdinalIgnoreCase); // the GL log follows
        }
        finally { Window.Close(); }
    }

    [Fact]
    public void ACameraDrawsIntoARenderTextureThatReadsBackAndDrawsUpright()
    {
        if (!HasDisplayOrRunUnderIt(typeof(RenderingWindowTests), nameof(ACameraDrawsIntoARenderTextureThatReadsBackAndDrawsUpright))) return;
        Window.Open(320, 240, "rendering test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var rt = RenderTexture.GetTemporary(64, 64);
            var cam = MakeCamera("Offscreen");
            cam.backgroundColor = Color.blue;
            cam.targetTexture = rt;
            // A red square over the lower-left quarter of the view (x and y from -5 to 0).
            var square = SpriteAt("Square", Solid(Color.white), new Vector3(-2.5f, -2.5f, 0), pixelsPerUnit: 1);
            square.transform.localScale = new Vector3(5, 5, 1);
            square.color = Color.red;
            // The texture shown on the screen at twice its size, lower-left corner at (100, 20).
            var shown = Ui("Shown", OverlayCanvas().transform).AddComponent<RawImage>();
            shown.texture = rt;
            var srt = (RectTransform)shown.transform;
            srt.anchorMin = srt.anchorMax = srt.pivot = Vector2.Zero;
            srt.anchoredPosition = new Vector2(100, 20);
            srt.sizeDelta = new Vector2(128, 128);

            var image = Shoot(loop, "rendering", 2);
            var back = rt.ReadPixels()!;

            Assert.Equal((64, 64), (back.width, back.height));
            Assert.True(rt.isCreated);
            // Read back with row 0 at the top, like any texture: the red quarter is bottom-left.
            AssertPixel(back, 16, 16, Color.red);
            AssertPixel(back, 48, 16, Color.blue);
            AssertPixel(back, 16, 48, Color.blue);
            AssertPixel(back, 48, 48, Color.blue);
            // On the screen the same way up.
            AssertPixel(image, 100 + 32, 20 + 32, Color.red);
            AssertPixel(image, 100 + 96, 20 + 32, Color.blue);
            AssertPixel(image, 100 + 32, 20 + 96, Color.blue);
            AssertPixel(image, 60, 60, Color.black); // the screen itself: no camera draws there
            RenderTexture.ReleaseTemporary(rt);
        }
        finally { Window.Close(); }
    }
}
