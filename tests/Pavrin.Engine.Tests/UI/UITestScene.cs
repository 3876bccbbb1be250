using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.UI;

/// <summary>Builds small UI trees for the tests: an overlay canvas of the headless screen size (one canvas
/// unit per pixel, so canvas positions are screen pixels), and objects with rectangle transforms.</summary>
public abstract class UITestScene : EngineFixture
{
    protected UITestScene() => Window.SetHeadlessSize(1280, 720);

    protected static SceneObject Ui(string name, Transform? parent = null)
    {
        var so = new SceneObject(name, new RectTransform());
        if (parent != null) so.transform.SetParent(parent, false);
        return so;
    }

    protected static RectTransform Rt(SceneObject so) => (RectTransform)so.transform;

    protected static Canvas OverlayCanvas(string name = "Canvas")
    {
        var so = Ui(name);
        var canvas = so.AddComponent<Canvas>();
        so.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image placed by its bottom-left corner in pixels of an overlay canvas.</summary>
    protected static Image ImageAt(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var so = Ui(name, parent);
        var rt = Rt(so);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        var image = so.AddComponent<Image>();
        image.color = color ?? Color.white;
        return image;
    }
}
