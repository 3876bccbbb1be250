using System.Numerics;
using Engine;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>The batch's own vertex buffer in a real 320×240 window: runs, long runs drawn in pieces, and
/// buffers that grow. Under a display the window opens in this process; without one each test runs
/// itself again in a child process on a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public class QuadBatchWindowTests : RenderingScene
{
    // Quads side by side, 20×20 at x = 10 + 30i: "w" untextured (white), "g" a green texture, "x" a texture
    // destroyed before drawing (left out); "+m" adds a material of the default shader with _Color
    // (1, 0.5, 0.5). The number is the runs drawn.
    public static TheoryData<string, int> Runs => new()
    {
        { "w w w", 1 },
        { "w g w", 3 },
        { "g g w w", 2 },
        // A material breaks a run of one texture, and so does a texture within a material.
        { "w w+m w", 3 },
        { "w+m w+m g+m g", 3 },
        // The quads after one left out still draw in their places.
        { "w x w g", 3 },
        { "x g g", 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunsBreakAtTextureAndMaterialAndEachQuadDrawsInPlace(string quads, int runs)
    {
        if (!HasDisplayOrRunUnderIt(typeof(QuadBatchWindowTests), nameof(RunsBreakAtTextureAndMaterialAndEachQuadDrawsInPlace))) return;
        Window.Open(320, 240, "batch test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var canvas = OverlayCanvas();
            var green = Sprite.Create(Solid(Color.green));
            var tint = new Material(Shader.DefaultName) { color = new Color(1, 0.5f, 0.5f) };
            var items = quads.Split(' ');
            var expected = new Color[items.Length];
            for (var i = 0; i < items.Length; i++)
            {
                var image = ImageAt("Q" + i, canvas.transform, 10 + 30 * i, 10, 20, 20);
                var kind = items[i][0];
                if (kind == 'g') image.sprite = green;
                if (kind == 'x')
                {
                    var gone = Solid(Color.red);
                    image.sprite = Sprite.Create(gone);
                    EngineObject.DestroyImmediate(gone);
                }
                var shaded = items[i].EndsWith("+m");
                if (shaded) image.material = tint;
                var colour = kind switch { 'w' => Color.white, 'g' => Color.green, _ => Color.black };
                expected[i] = shaded ? colour * tint.color : colour;
            }

            var shot = Shoot(loop, "batch", 2);

            for (var i = 0; i < items.Length; i++) AssertPixel(shot, 20 + 30 * i, 20, expected[i]);
            AssertPixel(shot, 20, 60, Color.black);
            Assert.Equal(runs, QuadBatch.lastFrameDrawCalls);
        }
        finally { Window.Close(); }
    }

    [Fact]
    public void ATintedTexturedQuadIsTheTexelTimesItsColourBlendedOverWhatIsBelow()
    {
        if (!HasDisplayOrRunUnderIt(typeof(QuadBatchWindowTests), nameof(ATintedTexturedQuadIsTheTexelTimesItsColourBlendedOverWhatIsBelow))) return;
        Window.Open(320, 240, "batch test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var canvas = OverlayCanvas();
            var image = ImageAt("Tinted", canvas.transform, 10, 10, 20, 20, new Color(0.5f, 1, 0.5f, 0.5f));
            image.sprite = Sprite.Create(Solid(new Color(1, 0.5f, 1)));
            // Below it, half covered: an opaque white quad.
            ImageAt("Under", canvas.transform, 20, 40, 20, 20);
            ImageAt("Over", canvas.transform, 10, 40, 20, 20, new Color(0, 0, 1, 0.5f));

            var shot = Shoot(loop, "batch", 2);

            // (1, 0.5, 1) × (0.5, 1, 0.5), at half coverage over black; blue at half over white and over black.
            AssertPixel(shot, 20, 20, new Color(0.25f, 0.25f, 0.25f));
            AssertPixel(shot, 25, 50, new Color(0.5f, 0.5f, 1));
            AssertPixel(shot, 12, 50, new Color(0, 0, 0.5f));
        }
        finally { Window.Close(); }
    }

    [Fact]
    public void ARunPastTheReachOfOneDrawIsDrawnWholeAfterSmallFrames()
    {
        if (!HasDisplayOrRunUnderIt(typeof(QuadBatchWindowTests), nameof(ARunPastTheReachOfOneDrawIsDrawnWholeAfterSmallFrames))) return;
        Window.Open(320, 240, "batch test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var canvas = OverlayCanvas();
            // A few frames of one quad first: the buffers start small and have to grow for the long run.
            ImageAt("One", canvas.transform, 0, 0, 4, 4);
            var many = Ui("Many", canvas.transform);
            var rt = Rt(many);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            many.SetActive(false);
            Frames(4);

            // 20,000 untextured quads, one run: one draw's 16-bit indices reach 16,384 of them. Marked: the
            // last quad of the first piece, the first of the second and the very last.
            const int count = 20_000, piece = 16_384;
            var marks = new Dictionary<int, (float x, Color colour)>
            {
                [piece - 1] = (40, Color.red),
                [piece] = (80, Color.green),
                [count - 1] = (120, Color.blue),
            };
            for (var i = 0; i < count; i++)
                if (marks.TryGetValue(i, out var m)) ImageAt("Mark" + i, many.transform, m.x, 100, 20, 20, m.colour);
                else ImageAt("Q" + i, many.transform, 0, 0, 4, 4);
            many.SetActive(true);

            var shot = Shoot(loop, "batch", 2);

            AssertPixel(shot, 50, 110, Color.red);
            AssertPixel(shot, 90, 110, Color.green);
            AssertPixel(shot, 130, 110, Color.blue);
            AssertPixel(shot, 2, 2, Color.white);
            AssertPixel(shot, 160, 160, Color.black);
            Assert.Equal(1, QuadBatch.lastFrameDrawCalls);
        }
        finally { Window.Close(); }
    }
}
