using System.Numerics;

namespace Engine;

/// <summary>
/// Finds the graphics of its canvas under a screen point, topmost first: a graphic drawn later (a later
/// sibling, a child over its parent) comes before one drawn earlier. Graphics with
/// <see cref="Graphic.raycastTarget"/> off, disabled or on inactive objects are skipped, and so are
/// those of nested canvases that sort on their own (their canvas has its own raycaster). A point hits a
/// graphic when it falls inside its rectangle (edges included). Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["enabled"])]
public sealed class GraphicRaycaster : Component
{
    static List<GraphicRaycaster> Enabled => EngineContext.current.raycasters.enabled;

    /// <summary>The enabled graphicraycasters of one engine context.</summary>
    internal sealed class Shared
    {
        public readonly List<GraphicRaycaster> enabled = new();
    }

    internal static IReadOnlyList<GraphicRaycaster> EnabledRaycasters => Enabled;

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    /// <summary>Appends the graphics under <paramref name="screen"/> (pixels, origin bottom-left) to
    /// <paramref name="hits"/>, topmost first.</summary>
    public void Raycast(Vector2 screen, List<Graphic> hits)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        var root = canvas.rootCanvas;
        var cam = root.eventCamera;
        var start = hits.Count;
        Walk(transform, canvas, screen, cam, hits);
        hits.Reverse(start, hits.Count - start);
    }

    static void Walk(Transform t, Canvas unit, Vector2 screen, Camera? cam, List<Graphic> hits)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        for (var i = 1; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if (c is Canvas nested && nested != unit && nested.isActiveAndEnabled && nested.overrideSorting) return;
            if (c is Graphic g && g.raycastTarget && g.isActiveAndEnabled && Contains(g, screen, cam)) hits.Add(g);
        }
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), unit, screen, cam, hits);
    }

    static bool Contains(Graphic g, Vector2 screen, Camera? cam) => g.rectTransform?.ContainsScreenPoint(screen, cam) == true;

    /// <summary>The drawing position of the canvas (camera depth, overlays last; sorting layer; order):
    /// canvases drawn later are hit first.</summary>
    internal (float camera, int layer, int order) SortKey()
    {
        var c = GetComponent<Canvas>();
        if (c == null) return (float.MinValue, int.MinValue, int.MinValue);
        var root = c.rootCanvas;
        var cam = root.usesCamera ? root.worldCamera!.depth : float.MaxValue;
        return (cam, SortingLayer.GetLayerValueFromID(c.sortingLayerID), c.sortingOrder);
    }
}
