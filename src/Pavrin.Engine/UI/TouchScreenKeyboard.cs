// The touch keyboard as a desktop can have it: none, unless the host asks for an emulated one of a given
// height (`pavrin run --touch-keyboard PIXELS`). The emulated keyboard is up while a text field is
// focused: its height is then what a phone would report, and a panel of that height is drawn over the
// bottom of the window (an overlay canvas above every other one, made when first shown). Depends on
// TextField (focus) and the UI step, which updates the panel once per frame.
using System.Numerics;

namespace Engine;

/// <summary>
/// The on-screen keyboard's state: <see cref="height"/> is how much of the screen it covers, in screen
/// pixels from the bottom edge. Main thread only.
/// </summary>
[ScriptVisible]
public static class TouchScreenKeyboard
{
    static State S => EngineContext.current.touchKeyboard;

    /// <summary>The emulated keyboard of one engine context.</summary>
    internal sealed class State
    {
        public int emulatedHeight;
        public SceneObject? panel;
        public RectTransform? panelRect;
    }

    /// <summary>The height of the emulated keyboard in screen pixels; 0 (the default) for none.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Set below 0.</exception>
    [ScriptMember]
    public static int emulatedHeight
    {
        get => S.emulatedHeight;
        set => S.emulatedHeight = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a keyboard height is 0 or more pixels");
    }

    /// <summary>Whether the keyboard is up: there is one, and a text field is being edited.</summary>
    [ScriptMember]
    public static bool visible => S.emulatedHeight > 0 && TextField.focusedField != null;

    /// <summary>The screen pixels the keyboard covers from the bottom edge (at most the screen's height);
    /// 0 while it is down.</summary>
    [ScriptMember]
    public static float height => visible ? Math.Min(S.emulatedHeight, Window.Height) : 0;

    /// <summary>Whether <paramref name="so"/> is part of the drawn keyboard (a press on it keeps the focus).</summary>
    internal static bool IsPanel(SceneObject? so)
    {
        var panel = S.panel;
        if (so == null || panel == null || !EngineObject.IsAlive(panel)) return false;
        for (var t = so.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.sceneObject, panel)) return true;
        return false;
    }

    /// <summary>Shows the panel at the keyboard's height while it is up and hides it otherwise; run by the UI
    /// step after the pointer events of the frame.</summary>
    internal static void UpdatePanel()
    {
        var s = S;
        var up = visible;
        if (!up)
        {
            if (s.panel != null && EngineObject.IsAlive(s.panel) && s.panel.activeSelf) s.panel.SetActive(false);
            return;
        }
        if (s.panel == null || !EngineObject.IsAlive(s.panel)) (s.panel, s.panelRect) = BuildPanel();
        s.panelRect!.sizeDelta = new Vector2(0, height);
        if (!s.panel.activeSelf) s.panel.SetActive(true);
    }

    const int Rows = 4;
    const int KeysPerRow = 10;

    // An overlay canvas at one unit per pixel; the panel stretches along the bottom edge, its keys a grid of
    // lighter boxes with a space bar in the last row. The background takes raycasts so a press on the
    // keyboard does not reach what lies under it.
    static (SceneObject, RectTransform) BuildPanel()
    {
        var root = new SceneObject("TouchKeyboard", new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = short.MaxValue;
        root.AddComponent<GraphicRaycaster>();

        var panel = Box("Panel", root.transform, Vector2.Zero, new Vector2(1, 0), new Color(0.16f, 0.17f, 0.2f, 0.96f));
        panel.pivot = new Vector2(0.5f, 0);
        panel.anchoredPosition = Vector2.Zero;
        const float gap = 0.01f;
        for (var row = 0; row < Rows; row++)
        {
            var y0 = 1 - (row + 1) / (float)Rows;
            var y1 = 1 - row / (float)Rows;
            if (row == Rows - 1)
            {
                var space = Box("Space", panel, new Vector2(0.25f, y0 + gap * 2), new Vector2(0.75f, y1 - gap * 2), KeyColor);
                space.sizeDelta = Vector2.Zero;
                continue;
            }
            var inset = row * 0.025f;
            for (var k = 0; k < KeysPerRow; k++)
            {
                var x0 = inset + (1 - 2 * inset) * k / KeysPerRow;
                var x1 = inset + (1 - 2 * inset) * (k + 1) / KeysPerRow;
                var key = Box("Key", panel, new Vector2(x0 + gap, y0 + gap * 2), new Vector2(x1 - gap, y1 - gap * 2), KeyColor);
                key.sizeDelta = Vector2.Zero;
            }
        }
        return (root, panel);
    }

    static readonly Color KeyColor = new(0.36f, 0.38f, 0.43f, 1);

    static RectTransform Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var rt = new RectTransform();
        var so = new SceneObject(name, rt);
        so.transform.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var image = so.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = name == "Panel";
        return rt;
    }
}
