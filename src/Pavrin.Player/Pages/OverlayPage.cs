using System.Numerics;
using Engine;

namespace Pavrin.Player.Pages;

/// <summary>
/// A page drawn over everything in the window: its own overlay canvas (scaled from 1280 × 720 like the
/// app's UI) above the app's UI root, a dimmed background that swallows the pointer, and a centred panel.
/// Headless runs build the same objects; nothing is drawn without a window. Main thread.
/// </summary>
sealed class OverlayPage
{
    /// <summary>The canvas order of the pages: above any canvas the app makes.</summary>
    public const int SortingOrder = 30000;

    /// <summary>The panel's colour (what a screenshot looks for).</summary>
    public static readonly Color PanelColor = Color.FromBytes(40, 70, 120);

    static readonly Color Dim = new(0, 0, 0, 0.6f);
    static readonly Color ButtonColor = Color.FromBytes(70, 130, 200);

    /// <summary>The page's root object (the canvas); destroyed by <see cref="Close"/>.</summary>
    public SceneObject root { get; }

    /// <summary>The panel, of the size given in canvas units and centred; the page's contents go under it.</summary>
    public RectTransform panel { get; }

    public bool isOpen => EngineObject.IsAlive(root);

    public OverlayPage(string name, Vector2 panelSize)
    {
        root = new SceneObject(name, new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        // The app's UI root brings its event system; before it exists (or in a bare scene) the page needs
        // one of its own, which goes with the page.
        if (EventSystem.current == null) UiTree.Child("EventSystem", root.transform).AddComponent<PointerInputModule>();

        UiTree.Anchored("Dim", root.transform, Vector2.Zero, Vector2.One).sceneObject.AddComponent<Image>().color = Dim;

        var panelObject = UiTree.Child("Panel", root.transform);
        panel = (RectTransform)panelObject.transform;
        panel.sizeDelta = panelSize;
        panelObject.AddComponent<Image>().color = PanelColor;
    }

    /// <summary>A text under <paramref name="parent"/> placed by its rectangle's centre from the parent's centre.</summary>
    public static Text AddText(Transform parent, string name, string content, Vector2 centre, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var so = UiTree.Child(name, parent);
        var rt = (RectTransform)so.transform;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        var text = so.AddComponent<Text>();
        text.text = content;
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = Color.white;
        text.supportRichText = false;
        // Clicks go to the button under the label.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A button with a centred label under <paramref name="parent"/>, calling <paramref name="onClick"/>.</summary>
    public static Button AddButton(Transform parent, string name, string label, Vector2 centre, Vector2 size, Action onClick,
        TextAnchor labelAlignment = TextAnchor.MiddleCenter)
    {
        var so = UiTree.Child(name, parent);
        var rt = (RectTransform)so.transform;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        so.AddComponent<Image>().color = ButtonColor;
        var button = so.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        // The label keeps a margin from the button's sides.
        AddText(so.transform, "Label", label, Vector2.Zero, size - new Vector2(24, 0), (int)Math.Min(28, size.Y * 0.6f), labelAlignment);
        return button;
    }

    /// <summary>Takes the page away (at the end of this frame); nothing happens when it is gone already.</summary>
    public void Close()
    {
        if (isOpen) EngineObject.Destroy(root);
    }
}
