using System.Numerics;
using Engine;

namespace Pavrin.Player.Pages;

/// <summary>Building blocks of the player's own UI (its pages, the developer console, the reload banner):
/// UI objects made under a parent. Main thread.</summary>
static class UiTree
{
    /// <summary>A new UI object (with a rectangle transform) under <paramref name="parent"/>.</summary>
    public static SceneObject Child(string name, Transform parent)
    {
        var so = new SceneObject(name, new RectTransform());
        so.transform.SetParent(parent, false);
        return so;
    }

    /// <summary>A new UI object under <paramref name="parent"/> spanning its anchors, with no size of its own.</summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = (RectTransform)Child(name, parent).transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }
}
