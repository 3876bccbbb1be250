// The in-app log viewer that the Starter opens from its "logReporter" template (in the test environment,
// or when the player asked for it at every start). It keeps the last lines of the engine's log and shows
// them in a scrolling panel above the app; it neither filters nor uploads anything (error reports are the
// ErrorHandler's). Lines logged off the main thread wait in a queue until the viewer's next update.
using System.Collections.Concurrent;
using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// The log viewer component, on the root of its template. It finds "Panel/Viewport" (the area the rows are
/// laid out in, newest at the bottom), "Panel/Btn_Clear" (empties the list) and "Panel/Btn_Fold" (folds the
/// panel down to its title bar and opens it again); every child is optional. The wheel over the viewport, or
/// a drag on it, scrolls back through the kept lines; at the bottom the view follows new lines, scrolled
/// back it stays on the lines it shows. Lines are coloured by level. Main thread, except that any thread may log.
/// </summary>
public sealed class LogReporter : Component
{
    /// <summary>How many lines are kept.</summary>
    public const int Capacity = 500;

    /// <summary>Height of one row in canvas units.</summary>
    public float rowHeight = 22;

    /// <summary>Size of the row text.</summary>
    public int fontSize = 16;

    readonly List<(string text, LogType type)> _lines = new();
    readonly ConcurrentQueue<(string text, LogType type)> _fromOtherThreads = new();
    readonly List<Text> _rows = new();
    readonly LogMessageHandler _onLog;
    int _mainThread;
    int _scroll;
    bool _dirty = true;
    int _fit = -1;
    RectTransform? _viewport;
    Transform? _panel;
    LogReporterScrollArea? _scrollArea;

    public LogReporter() => _onLog = OnLog;

    /// <summary>The lines kept, oldest first, at most <see cref="Capacity"/>.</summary>
    public IReadOnlyList<(string text, LogType type)> lines => _lines;

    /// <summary>How many lines the view is scrolled back from the newest (0: it follows new lines).</summary>
    public int scroll => _scroll;

    /// <summary>The texts the visible rows show, top to bottom.</summary>
    public IEnumerable<string> visibleTexts
    {
        get
        {
            for (var i = _rows.Count - 1; i >= 0; i--)
                if (_rows[i].sceneObject.activeSelf) yield return _rows[i].text;
        }
    }

    /// <summary>The colour a line of <paramref name="type"/> is shown in.</summary>
    public static Color ColorOf(LogType type) => type switch
    {
        LogType.Info => new Color(0.92f, 0.95f, 1f),
        LogType.Warning => new Color(1f, 0.85f, 0.3f),
        _ => new Color(1f, 0.45f, 0.45f),
    };

    /// <summary>Scrolls back (positive) or forward (negative) by <paramref name="lines"/>, within the kept lines.</summary>
    public void Scroll(int lines)
    {
        var max = Math.Max(0, _lines.Count - Math.Max(1, _fit));
        var to = Math.Clamp(_scroll + lines, 0, max);
        if (to == _scroll) return;
        _scroll = to;
        _dirty = true;
    }

    /// <summary>Forgets every kept line.</summary>
    public void Clear()
    {
        _lines.Clear();
        _scroll = 0;
        _dirty = true;
    }

    /// <summary>Folds the panel to its title bar, or opens it again.</summary>
    public void ToggleFold()
    {
        if (_viewport == null) return;
        var open = !_viewport.sceneObject.activeSelf;
        _viewport.sceneObject.SetActive(open);
        // Folded, only the title bar and its buttons stay over the app.
        if (_panel?.sceneObject.GetComponent<Image>() is { } background) background.enabled = open;
        _dirty = true;
    }

    /// <summary>Whether the panel is folded to its title bar.</summary>
    public bool isFolded => _viewport != null && !_viewport.sceneObject.activeSelf;

    protected override void Awake()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        _panel = transform.Find("Panel");
        _viewport = transform.Find("Panel/Viewport") as RectTransform;
        if (_viewport != null)
        {
            _scrollArea = _viewport.sceneObject.GetOrAddComponent<LogReporterScrollArea>();
            _scrollArea.owner = this;
        }
        if (transform.Find("Panel/Btn_Clear") is { } clear) ClickTrigger.Get(clear).AddClickListener(_ => Clear(), null);
        if (transform.Find("Panel/Btn_Fold") is { } fold) ClickTrigger.Get(fold).AddClickListener(_ => ToggleFold(), null);
        Log.messageReceived += _onLog;
    }

    protected override void Update()
    {
        while (_fromOtherThreads.TryDequeue(out var line)) Keep(line);
        if (_scrollArea is { hovered: true } && Input.mouseScrollDelta != 0)
            Scroll(Input.mouseScrollDelta > 0 ? 3 : -3);
    }

    // After every update, so that what was logged during this frame's updates shows in this frame.
    protected override void LateUpdate() => Refresh();

    protected override void OnDestroy() => Log.messageReceived -= _onLog;

    void OnLog(string text, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) Keep((text, type));
        else _fromOtherThreads.Enqueue((text, type));
    }

    void Keep((string text, LogType type) line)
    {
        _lines.Add(line);
        if (_lines.Count > Capacity) _lines.RemoveAt(0);
        // Scrolled back, the view stays on the lines it shows while new ones arrive below.
        else if (_scroll > 0) _scroll++;
        _dirty = true;
    }

    void Refresh()
    {
        if (_viewport == null || !_viewport.sceneObject.activeInHierarchy) return;
        var fit = Math.Max(0, (int)(_viewport.rect.height / rowHeight));
        if (!_dirty && fit == _fit) return;
        _dirty = false;
        _fit = fit;
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, _lines.Count - Math.Max(1, fit)));
        while (_rows.Count < fit) _rows.Add(NewRow(_rows.Count));
        var newest = _lines.Count - 1 - _scroll;
        var i = 0;
        foreach (var row in _rows)
        {
            // Row 0 is the bottom one.
            var index = newest - i;
            var shown = i < fit && index >= 0;
            row.sceneObject.SetActive(shown);
            if (shown)
            {
                var line = _lines[index];
                row.text = FirstLine(line.text);
                row.color = ColorOf(line.type);
            }
            i++;
        }
    }

    Text NewRow(int fromBottom)
    {
        var rt = new RectTransform();
        var so = new SceneObject("Row" + fromBottom, rt);
        rt.SetParent(_viewport, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(-12, rowHeight);
        rt.anchoredPosition = new Vector2(6, fromBottom * rowHeight + 4);
        var text = so.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Log lines are shown as they are, tags included.
        text.supportRichText = false;
        text.raycastTarget = false;
        return text;
    }

    static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end] + " …";
    }
}
