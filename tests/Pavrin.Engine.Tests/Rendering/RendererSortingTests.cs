using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>How the batch places renderers among a camera's canvases, and which cameras draw them.</summary>
public class RendererSortingTests : RenderingScene
{
    // Items made in the order given (so also enabled in that order): "C" a canvas, "R" a sprite renderer,
    // with a sorting layer name and an order. Each draws one quad with a texture of its own.
    public static TheoryData<string[], string[]> Merges => new()
    {
        // A canvas goes before a renderer of the same key, even one enabled earlier.
        { ["R1 Default 0", "C1 Default 0"], ["C1", "R1"] },
        // The sorting layer decides before the order.
        { ["C1 Default 100", "R1 UI 0"], ["C1", "R1"] },
        { ["R1 Default 0", "C1 UI -5"], ["R1", "C1"] },
        // Within a layer, by order.
        { ["R1 Default 5", "C1 Default 3", "R2 Default 4"], ["C1", "R2", "R1"] },
        // Renderers of equal keys keep their enabling order, after a canvas of that key.
        { ["R1 Default 0", "R2 Default 0", "C1 Default 0", "R3 Default 0"], ["C1", "R1", "R2", "R3"] },
        // All three built-in layers, canvases and renderers interleaved.
        { ["R1 SceneMovie 0", "R2 Default 10", "C1 UI 0", "C2 Default 10", "R3 UI -1"], ["C2", "R2", "R1", "R3", "C1"] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void RenderersAndCanvasesMergeBySortingLayerThenOrder(string[] items, string[] expected)
    {
        var cam = MakeCamera();
        var names = new Dictionary<Texture, string>();
        foreach (var item in items)
        {
            var parts = item.Split(' ');
            var (name, layer, order) = (parts[0], parts[1], int.Parse(parts[2]));
            var tex = Solid(Color.white);
            names[tex] = name;
            if (name[0] == 'C')
            {
                var canvas = CameraCanvas(name, cam);
                canvas.sortingLayerName = layer;
                canvas.sortingOrder = order;
                ImageAt(name + " image", canvas.transform, 0, 0, 10, 10).sprite = Sprite.Create(tex);
            }
            else
            {
                var sr = SpriteAt(name, tex, Vector3.Zero);
                sr.sortingLayerName = layer;
                sr.sortingOrder = order;
            }
        }

        QuadBatch.Collect();

        Assert.Equal(expected, QuadBatch.lastFrameQuads.Select(q => names[q.texture!]));
    }

    [Fact]
    public void RenderersAreDrawnByEveryCameraThatShowsTheirLayer()
    {
        var all = MakeCamera("All");
        var noEight = MakeCamera("NoEight");
        noEight.depth = 1;
        noEight.cullingMask = ~(1 << 8);
        var onEight = SpriteAt("OnEight", Solid(Color.red), Vector3.Zero);
        onEight.sceneObject.layer = 8;
        var onZero = SpriteAt("OnZero", Solid(Color.blue), Vector3.Zero);
        var disabled = SpriteAt("Disabled", Solid(Color.green), Vector3.Zero);
        disabled.enabled = false;
        SpriteAt("Inactive", Solid(Color.green), Vector3.Zero).sceneObject.SetActive(false);

        QuadBatch.Collect();

        var passes = QuadBatch.lastFramePasses;
        Assert.Equal(new Camera?[] { all, noEight }, passes.Select(p => p.camera));
        Assert.Equal((0, 2), (passes[0].start, passes[0].count));
        Assert.Equal((2, 1), (passes[1].start, passes[1].count));
        Assert.Same(onZero.sprite!.texture, QuadBatch.lastFrameQuads[2].texture);
    }

    [Fact]
    public void ACameraWithATargetTextureDrawsFirstInPixelsOfTheTexture()
    {
        var screen = MakeCamera("Screen");
        var offscreen = MakeCamera("Offscreen", size: 2.5f);
        offscreen.depth = 5;
        offscreen.targetTexture = new RenderTexture(100, 50);
        // A sprite of one world unit at the origin, in the middle of either view: 10 pixels a unit in the
        // 100×50 texture (half-height 2.5), 72 on the 1280×720 screen.
        SpriteAt("Sprite", Solid(Color.white), Vector3.Zero, pixelsPerUnit: 1);

        QuadBatch.Collect();

        var passes = QuadBatch.lastFramePasses;
        Assert.Equal(new Camera?[] { offscreen, screen }, passes.Select(p => p.camera));
        Assert.Equal(new Rect(45, 20, 10, 10), Round(QuadBatch.lastFrameQuads[0].bounds));
        Assert.Equal(new Rect(604, 324, 72, 72), Round(QuadBatch.lastFrameQuads[1].bounds));

        EngineObject.DestroyImmediate(offscreen.targetTexture);
        QuadBatch.Collect();
        Assert.Equal(new Camera?[] { screen, offscreen }, QuadBatch.lastFramePasses.Select(p => p.camera));
    }
}
