using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// The letterbox: a layer above the seven numbered ones holding four black bars ("Left", "Right", "Top",
/// "Bottom") along the canvas edges. The bars have no size until a fill is set; the layer itself always
/// covers the whole canvas. Main thread only.
/// </summary>
public sealed class UIFillLayer : UILayer
{
    readonly RectTransform _transfLeft;
    readonly RectTransform _transfRight;
    readonly RectTransform _transfTop;
    readonly RectTransform _transfBottom;

    /// <summary>Makes the layer as <see cref="UILayer"/> does, then its four bars.</summary>
    public UIFillLayer(string name, RectTransform root) : base(name, root)
    {
        _transfLeft = MakeBar("Left", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 1));
        _transfRight = MakeBar("Right", new Vector2(1, 0.5f), new Vector2(1, 0), new Vector2(1, 1));
        _transfTop = MakeBar("Top", new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(1, 1));
        _transfBottom = MakeBar("Bottom", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(1, 0));
    }

    RectTransform MakeBar(string name, Vector2 pivot, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = new RectTransform();
        var bar = new SceneObject(name, rt);
        bar.AddComponent<Image>().color = Color.black;
        rt.SetParent(_transform, false);
        rt.pivot = pivot;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>Gives "Left" and "Right" half of <paramref name="fillWidth"/> each as their width, full height.</summary>
    public override void SetFillWidth(float fillWidth, float width)
    {
        _transfLeft.sizeDelta = new Vector2(fillWidth * 0.5f, 0);
        _transfRight.sizeDelta = new Vector2(fillWidth * 0.5f, 0);
    }

    /// <summary>Gives "Top" and "Bottom" half of <paramref name="fillHeight"/> each as their height, full width.</summary>
    public override void SetFillHeight(float fillHeight, float height)
    {
        _transfTop.sizeDelta = new Vector2(0, fillHeight * 0.5f);
        _transfBottom.sizeDelta = new Vector2(0, fillHeight * 0.5f);
    }

    internal override void ClearFill()
    {
        _transfLeft.sizeDelta = Vector2.Zero;
        _transfRight.sizeDelta = Vector2.Zero;
        _transfTop.sizeDelta = Vector2.Zero;
        _transfBottom.sizeDelta = Vector2.Zero;
    }
}
