using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>The order the batch draws overlay canvases in, collected without a window.</summary>
public class QuadBatchTests : RenderingScene
{
    // Canvases made (so enabled) in the order given: name, sorting layer name, order. Each draws one quad
    // with a texture of its own.
    public static TheoryData<string[], string[]> CanvasOrders => new()
    {
        // Equal keys keep the enabling order.
        { ["A Default 0", "B Default 0", "C Default 0"], ["A", "B", "C"] },
        // Every canvas moves past all the ones before it.
        { ["A Default 3", "B Default 2", "C Default 1", "D Default 0"], ["D", "C", "B", "A"] },
        // The layer decides first; equal keys stay in enabling order inside it.
        { ["A UI 0", "B Default 5", "C UI 0", "D Default 5", "E SceneMovie 9"], ["B", "D", "E", "A", "C"] },
        { ["A Default -1", "B Default 1", "C Default -1", "D Default 0", "E Default 1"], ["A", "C", "D", "B", "E"] },
        // More canvases than the sort's first room for keys.
        {
            Enumerable.Range(0, 20).Select(i => $"N{i} Default {(i % 2 == 0 ? 1 : 0)}").ToArray(),
            [.. Enumerable.Range(0, 10).Select(i => $"N{2 * i + 1}"), .. Enumerable.Range(0, 10).Select(i => $"N{2 * i}")]
        },
    };

    [Theory]
    [MemberData(nameof(CanvasOrders))]
    public void OverlayCanvasesDrawBySortingLayerThenOrderThenEnablingOrder(string[] canvases, string[] expected)
    {
        var names = new Dictionary<Texture, string>();
        foreach (var item in canvases)
        {
            var parts = item.Split(' ');
            var canvas = OverlayCanvas(parts[0]);
            canvas.sortingLayerName = parts[1];
            canvas.sortingOrder = int.Parse(parts[2]);
            var tex = Solid(Color.white);
            names[tex] = parts[0];
            ImageAt(parts[0] + " image", canvas.transform, 0, 0, 10, 10).sprite = Sprite.Create(tex);
        }

        QuadBatch.Collect();

        Assert.Equal(expected, QuadBatch.lastFrameQuads.Select(q => names[q.texture!]));
    }
}
