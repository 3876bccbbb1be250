using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui.richtext;

/// <summary>A rich text of 400 × 200 units at the bottom-left corner of a headless overlay canvas (one unit a
/// pixel, so local points are screen points), with an event system to click it.</summary>
public abstract class RichTextScene : FrameFixture
{
    protected readonly EventSystem events;
    protected readonly RichTextExt rich;

    protected RichTextScene()
    {
        Window.SetHeadlessSize(1280, 720);
        events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var so = new SceneObject("Rich", new RectTransform());
        so.transform.SetParent(root.transform, false);
        var rt = (RectTransform)so.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(400, 200);
        rich = so.AddComponent<RichTextExt>();
        rich.fontSize = 40;
        rich.color = new Color(1, 0, 0, 1);
        Frames(1);
    }

    /// <summary>The quads drawn now (the text is the only graphic).</summary>
    protected static IReadOnlyList<Quad> Drawn()
    {
        QuadBatch.Collect();
        return QuadBatch.lastFrameQuads;
    }

    protected void Click(Vector2 at)
    {
        events.InjectPointer(at, true);
        events.InjectPointer(at, false);
        Frames(1);
    }

    protected static (byte r, byte g, byte b, byte a) Bytes(Color c) => c.ToBytes();
}
