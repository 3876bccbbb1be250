using System.Numerics;
using Engine;
using Pavrin.Player.Pages;

namespace Pavrin.Player.Watch;

/// <summary>
/// What a watched run shows of its reloads, on an overlay canvas above the app (below the developer
/// console): a line in the bottom-left corner saying what was reloaded and how long it took, shown for a
/// few seconds, and a red panel along the top with the error of a change that failed, kept until a change
/// goes through. Main thread.
/// </summary>
internal sealed class ReloadBanner : Component
{
    /// <summary>How long the status line stays.</summary>
    public const float StatusSeconds = 4f;

    const int FontSize = 16;
    const float Row = 22;
    const int MaxErrorLines = 6;

    static readonly Color StripColor = new(0f, 0f, 0f, 0.6f);
    static readonly Color ErrorColor = new(0.75f, 0.08f, 0.08f, 0.92f);

    SceneObject? _status;
    Text? _statusText;
    SceneObject? _error;
    Text? _errorText;
    float _hideAt;

    /// <summary>The status line shown now, or null.</summary>
    public string? status => _status is { activeSelf: true } ? _statusText!.text : null;

    /// <summary>The error shown now, or null.</summary>
    public string? error => _error is { activeSelf: true } ? _errorText!.text : null;

    public void ShowStatus(string line)
    {
        if (_statusText == null) return;
        _statusText.text = line;
        _status!.SetActive(true);
        _hideAt = Time.unscaledTime + StatusSeconds;
    }

    public void ShowError(string message)
    {
        if (_errorText == null) return;
        var lines = message.Replace("\r", "").Split('\n');
        var shown = string.Join("\n", lines.Take(MaxErrorLines)) + (lines.Length > MaxErrorLines ? "\n…" : "");
        _errorText.text = shown;
        var rect = (RectTransform)_error!.transform;
        rect.sizeDelta = new Vector2(0, Math.Min(lines.Length, MaxErrorLines + 1) * Row + 12);
        _error.SetActive(true);
    }

    public void ClearError() => _error?.SetActive(false);

    protected override void Awake()
    {
        var root = new SceneObject("ReloadBanner", new RectTransform());
        root.transform.SetParent(transform, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = short.MaxValue - 1;

        var strip = UiTree.Anchored("Status", root.transform, Vector2.Zero, new Vector2(0.6f, 0));
        strip.pivot = Vector2.Zero;
        strip.sizeDelta = new Vector2(0, Row + 6);
        strip.sceneObject.AddComponent<Image>().color = StripColor;
        _statusText = NewText(UiTree.Anchored("Text", strip, Vector2.Zero, Vector2.One), TextAnchor.MiddleLeft);
        _status = strip.sceneObject;
        _status.SetActive(false);

        var panel = UiTree.Anchored("Error", root.transform, new Vector2(0, 1), Vector2.One);
        panel.pivot = new Vector2(0, 1);
        panel.sceneObject.AddComponent<Image>().color = ErrorColor;
        _errorText = NewText(UiTree.Anchored("Text", panel, Vector2.Zero, Vector2.One), TextAnchor.UpperLeft);
        _error = panel.sceneObject;
        _error.SetActive(false);
    }

    protected override void Update()
    {
        if (_status is { activeSelf: true } && Time.unscaledTime >= _hideAt) _status.SetActive(false);
    }

    static Text NewText(RectTransform rt, TextAnchor alignment)
    {
        rt.offsetMin = new Vector2(8, 4);
        rt.offsetMax = new Vector2(-8, -4);
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontSize = FontSize;
        text.color = Color.white;
        text.alignment = alignment;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.supportRichText = false;
        text.raycastTarget = false;
        return text;
    }
}
