// The developer console: the tail of the log over the app, and an input line whose text goes to the
// NativeManager as if the native side had sent it. Lines logged on the main thread are kept at once;
// lines from other threads wait in a queue until the console's next update, since the ring and the
// scene belong to the main thread.
using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Pavrin.Player.Pages;
using Pavrin.Player.Hosting;

namespace Pavrin.Player.DevConsole;

/// <summary>
/// A component that keeps the last <see cref="Capacity"/> log lines and, when shown (F12, or
/// <see cref="Toggle"/>), draws as many of them as fit on an overlay canvas above every other canvas, the
/// newest at the bottom, coloured by level, with an input line below them. Enter posts the input through
/// <see cref="MessageDelivery"/> to the NativeManager's method, delivered at the beginning of the next
/// frame. Hidden by default; while hidden it keeps collecting and draws nothing. Main thread only, except
/// that any thread may log.
/// </summary>
public sealed class DeveloperConsole : Component
{
    /// <summary>How many lines are kept.</summary>
    public const int Capacity = 200;

    internal const int FontSize = 14;
    internal const float RowHeight = 18;
    const float Padding = 6;

    static readonly Color PanelColor = new(0.05f, 0.05f, 0.08f, 0.85f);
    static readonly Color InputBarColor = new(0.16f, 0.16f, 0.22f, 0.95f);
    static readonly Color InputColor = Color.white;

    readonly LineRing _lines = new(Capacity);
    readonly ConcurrentQueue<ConsoleLine> _fromOtherThreads = new();
    readonly List<Text> _rows = new();
    readonly LogMessageHandler _onLog;
    int _mainThread;
    bool _dirty = true;
    int _fit = -1;
    string _input = string.Empty;
    SceneObject? _root;
    RectTransform? _logArea;
    Text? _inputText;

    public DeveloperConsole() => _onLog = OnLog;

    /// <summary>The lines kept, oldest first (at most <see cref="Capacity"/>); lines from other threads count
    /// from the console's next update on.</summary>
    public IReadOnlyList<ConsoleLine> lines => _lines;

    /// <summary>What is typed in the input line.</summary>
    public string input => _input;

    /// <summary>Whether the console is shown.</summary>
    public bool isVisible => _root is { activeSelf: true };

    /// <summary>The console's own overlay canvas (on its own root object, active only while shown).</summary>
    public Canvas? canvas { get; private set; }

    /// <summary>The colour a line of <paramref name="type"/> is drawn in.</summary>
    public static Color ColorOf(LogType type) => type switch
    {
        LogType.Info => new Color(0.8f, 0.8f, 0.8f),
        LogType.Warning => Color.yellow,
        _ => new Color(1f, 0.22f, 0.22f),
    };

    /// <summary>Shows the console when hidden, hides it when shown.</summary>
    public void Toggle()
    {
        if (isVisible) Close();
        else Show();
    }

    public void Show()
    {
        if (_root == null) return;
        _root.SetActive(true);
        _dirty = true;
    }

    /// <summary>Hides the console; the typed input stays for the next time it is shown.</summary>
    public void Close() => _root?.SetActive(false);

    /// <summary>Appends <paramref name="text"/> to the input line; control characters are left out.</summary>
    public void TypeText(string text)
    {
        var kept = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (kept.Length == 0) return;
        _input += kept;
        _dirty = true;
    }

    /// <summary>Deletes the last character (a whole surrogate pair) of the input line, if any.</summary>
    public void PressBackspace()
    {
        if (_input.Length == 0) return;
        var cut = _input.Length >= 2 && char.IsLowSurrogate(_input[^1]) && char.IsHighSurrogate(_input[^2]) ? 2 : 1;
        _input = _input[..^cut];
        _dirty = true;
    }

    /// <summary>Runs the input line when it is a console command ("/physics", see <see cref="ConsoleCommands"/>),
    /// else posts it, unless empty, to the NativeManager's scene object as a native message (delivered at the
    /// beginning of the next frame); then clears the line.</summary>
    public void PressEnter()
    {
        if (_input.Length == 0) return;
        if (ConsoleCommands.TryRun(_input))
        {
            _input = string.Empty;
            _dirty = true;
            return;
        }
        var target = NativeManager.instance is { } native && IsAlive(native) ? native.sceneObject.name : AppScene.StarterObjectName;
        MessageDelivery.Post(target, NativeManager.MessageMethod, _input);
        _input = string.Empty;
        _dirty = true;
    }

    protected override void Awake()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Build();
        Log.messageReceived += _onLog;
    }

    protected override void Update()
    {
        while (_fromOtherThreads.TryDequeue(out var line)) Keep(line);
        ConsoleKeyboard.Poll(this);
    }

    // After every update, so that what was logged during this frame's updates is drawn in this frame.
    protected override void LateUpdate() => Refresh();

    protected override void OnDestroy()
    {
        Log.messageReceived -= _onLog;
        if (_root != null && IsAlive(_root)) DestroyImmediate(_root);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        var line = new ConsoleLine(Log.StripColorTags(text), type);
        if (Environment.CurrentManagedThreadId == _mainThread) Keep(line);
        else _fromOtherThreads.Enqueue(line);
    }

    void Keep(ConsoleLine line)
    {
        _lines.Add(line);
        _dirty = true;
    }

    void Build()
    {
        _root = new SceneObject("DeveloperConsole", new RectTransform());
        canvas = _root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // The last built-in layer and the highest order: the console covers every canvas of the app.
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = short.MaxValue;

        var panel = UiTree.Anchored("Panel", _root.transform, new Vector2(0, 0.45f), Vector2.One);
        panel.sceneObject.AddComponent<Image>().color = PanelColor;

        var inputBar = UiTree.Anchored("Input", panel, Vector2.Zero, new Vector2(1, 0));
        inputBar.pivot = Vector2.Zero;
        inputBar.sizeDelta = new Vector2(0, RowHeight + Padding);
        inputBar.sceneObject.AddComponent<Image>().color = InputBarColor;
        var inputText = UiTree.Anchored("Text", inputBar, Vector2.Zero, Vector2.One);
        inputText.offsetMin = new Vector2(Padding, 0);
        inputText.offsetMax = new Vector2(-Padding, 0);
        _inputText = NewText(inputText, InputColor);
        _inputText.alignment = TextAnchor.MiddleLeft;

        _logArea = UiTree.Anchored("Log", panel, Vector2.Zero, Vector2.One);
        _logArea.offsetMin = new Vector2(Padding, RowHeight + 2 * Padding);
        _logArea.offsetMax = new Vector2(-Padding, -Padding);

        _root.SetActive(false);
    }

    static Text NewText(RectTransform rt, Color color)
    {
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontSize = FontSize;
        text.color = color;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Log lines and typed messages are shown as they are, tags included.
        text.supportRichText = false;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>Rewrites the rows and the input line while shown, when a line or the input changed or the
    /// window's height lets another number of rows fit.</summary>
    void Refresh()
    {
        if (!isVisible || _logArea == null || _inputText == null) return;
        var fit = Math.Max(0, (int)(_logArea.rect.height / RowHeight));
        if (!_dirty && fit == _fit) return;
        _dirty = false;
        _fit = fit;
        _inputText.text = "> " + _input + "_";
        while (_rows.Count < fit) _rows.Add(NewRow(_rows.Count));
        for (var i = 0; i < _rows.Count; i++)
        {
            // Row 0 is the bottom one and shows the newest line.
            var index = _lines.Count - 1 - i;
            var row = _rows[i];
            var shown = i < fit && index >= 0;
            row.sceneObject.SetActive(shown);
            if (!shown) continue;
            var line = _lines[index];
            row.text = FirstLine(line.text);
            row.color = ColorOf(line.type);
        }
    }

    Text NewRow(int fromBottom)
    {
        var rt = UiTree.Anchored("Row" + fromBottom, _logArea!, Vector2.Zero, new Vector2(1, 0));
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, RowHeight);
        rt.anchoredPosition = new Vector2(0, fromBottom * RowHeight);
        var text = NewText(rt, ColorOf(LogType.Info));
        text.alignment = TextAnchor.MiddleLeft;
        return text;
    }

    static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end] + " …";
    }
}
