// Text fields: one line or several lines of text the user edits. The field is a component on an object
// that usually carries the box's image; it writes what it shows into a Text graphic (its textComponent,
// whose font, size, colour and alignment it keeps) and lets that graphic draw the selection, the
// glyphs (scrolled, clipped to the Text's rectangle) and the caret. A placeholder graphic shows while the
// text is empty. Depends on the event system (a press selects the field), Input (keys and the typed
// characters of the frame) and the platform's clipboard. Does not do input methods of its own: the
// system's character input delivers composed text (Chinese arrives as characters).
using System.Text;

namespace Engine;

/// <summary>
/// An editable text. A press focuses it (the event system selects it); while focused it takes the typed
/// characters and the editing keys of each frame: Backspace, Delete, the arrows (Shift extends the
/// selection, Ctrl moves by words), Home and End, Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V through the platform's
/// clipboard, Return (one line: ends the edit; several lines: a new line), Escape (ends the edit, the text
/// kept). The caret blinks; drag selects, a double click selects a word. <see cref="onValueChanged"/>
/// runs after every change of the text, <see cref="onEndEdit"/> when focus is lost. Lengths and
/// positions count UTF-16 units of <see cref="text"/>, but never split a surrogate pair; the
/// <see cref="characterLimit"/> counts characters (code points). Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class TextField : Component, IPointerDownHandler, IDragHandler, IPointerClickHandler,
    ISelectHandler, IDeselectHandler
{
    /// <summary>What may be typed: anything; digits with a leading minus; the same with one decimal point;
    /// anything, shown as one '*' per character and never copied out.</summary>
    [ScriptVisible]
    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3, Password = 7 }

    /// <summary>One line (Return ends the edit, line breaks are dropped) or several (Return breaks the line).</summary>
    [ScriptVisible]
    public enum LineType { SingleLine = 0, MultiLineNewline = 2 }

    static TextField? _focused
    {
        get => EngineContext.current.textFields.focused;
        set => EngineContext.current.textFields.focused = value;
    }

    /// <summary>The focused field of one engine context.</summary>
    internal sealed class Shared
    {
        public TextField? focused;
    }

    [SerializeField] string _text = string.Empty;
    [SerializeField] Text? _textComponent;
    [SerializeField] Graphic? _placeholder;
    [SerializeField] int _characterLimit;
    [SerializeField] ContentType _contentType;
    [SerializeField] LineType _lineType;
    bool _editing, _quitting;
    int _anchor, _caret;
    float _blinkStart;
    System.Numerics.Vector2 _scroll;

    /// <summary>The field being edited in this run, or null: what the touch keyboard types into.</summary>
    [ScriptMember]
    public static TextField? focusedField => _focused != null && EngineObject.IsAlive(_focused) ? _focused : null;

    /// <summary>The text. Setting it keeps what the content type, the line type and the limit allow (line
    /// breaks as "\n"), puts the caret back inside it and calls <see cref="onValueChanged"/> when it changed.</summary>
    [ScriptMember]
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The Text graphic that shows the text (unless set, the first Text at or below the field's object
    /// that is not the placeholder, when the field is created). The field turns its rich text off and makes it wrap for
    /// several lines or overflow for one.</summary>
    [ScriptMember]
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            if (ReferenceEquals(_textComponent, value)) return;
            if (_textComponent != null && ReferenceEquals(_textComponent.editor, this)) _textComponent.editor = null;
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty (focused or not); hidden otherwise.</summary>
    [ScriptMember]
    public Graphic? placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Refresh(); }
    }

    /// <summary>The most characters the text may hold; 0 or less for no limit. Lowering it cuts the text.</summary>
    [ScriptMember]
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = value;
            SetText(_text, notify: true);
        }
    }

    [ScriptMember]
    public ContentType contentType
    {
        get => _contentType;
        set { _contentType = value; Refresh(); }
    }

    [ScriptMember]
    public LineType lineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            SetText(_text, notify: true);
        }
    }

    [ScriptMember]
    public bool multiLine => _lineType != LineType.SingleLine;

    /// <summary>A field that is not interactable takes no focus and ends an edit in progress.</summary>
    [ScriptMember]
    [field: SerializeField] public bool interactable { get; set; } = true;

    /// <summary>Caret blinks per second of real time (0 or less: it stays on).</summary>
    [ScriptMember]
    [field: SerializeField] public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>The caret's width in units of the Text's rectangle.</summary>
    [ScriptMember]
    [field: SerializeField] public float caretWidth { get; set; } = 2;

    /// <summary>The caret's colour; null (the default) takes the Text's colour.</summary>
    [ScriptMember]
    [field: SerializeField] public Color? caretColor { get; set; }

    /// <summary>The colour behind selected characters.</summary>
    [ScriptMember]
    [field: SerializeField] public Color selectionColor { get; set; } = new(168 / 255f, 206 / 255f, 1f, 192 / 255f);

    /// <summary>Runs with the new text after every change.</summary>
    [ScriptMember]
    public UITextEvent onValueChanged { get; } = new();

    /// <summary>Runs with the text when an edit ends: Return on one line, Escape, a press elsewhere,
    /// <see cref="DeactivateInputField"/>, the field disabled or made not interactable.</summary>
    [ScriptMember]
    public UITextEvent onEndEdit { get; } = new();

    /// <summary>Whether the field is being edited.</summary>
    [ScriptMember]
    public bool isFocused => _editing;

    /// <summary>The caret: the moving end of the selection. Setting it collapses the selection there.</summary>
    [ScriptMember]
    public int caretPosition
    {
        get => _caret;
        set => Select(value, value);
    }

    /// <summary>The end of the selection that stays put while Shift+arrows or a drag move the caret.</summary>
    [ScriptMember]
    public int selectionAnchorPosition
    {
        get => _anchor;
        set => Select(value, _caret);
    }

    /// <summary>The selection's moving end (the caret).</summary>
    [ScriptMember]
    public int selectionFocusPosition
    {
        get => _caret;
        set => Select(_anchor, value);
    }

    /// <summary>The selected part of the text (empty when nothing is selected).</summary>
    [ScriptMember]
    public string selectedText => _text[Math.Min(_anchor, _caret)..Math.Max(_anchor, _caret)];

    /// <summary>Sets the text as <see cref="text"/> does, without calling <see cref="onValueChanged"/>.</summary>
    [ScriptMember]
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field (selecting it in the event system, when there is one) with the caret at
    /// the end. Nothing when it is not interactable or not active.</summary>
    [ScriptMember]
    public void ActivateInputField()
    {
        var events = EventSystem.current;
        if (events != null && interactable && isActiveAndEnabled) events.SetSelectedObject(sceneObject);
        BeginEdit();
    }

    /// <summary>Ends the edit (calling <see cref="onEndEdit"/>) and gives up the selection.</summary>
    [ScriptMember]
    public void DeactivateInputField()
    {
        EndEdit();
        var events = EventSystem.current;
        if (events != null && ReferenceEquals(events.selectedObject, sceneObjectOrNull)) events.SetSelectedObject(null);
    }

    /// <summary>Selects the whole text.</summary>
    [ScriptMember]
    public void SelectAll() => Select(0, _text.Length);

    // A template may leave the Text unset: the first one at or below the field that is not the placeholder.
    // Its text goes through the same rules as one set from code.
    protected internal override void Awake()
    {
        _textComponent ??= sceneObject.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => !ReferenceEquals(t, _placeholder));
        SetText(_text, notify: false);
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        // At the end of the run the listeners' owners (a script state) may be gone already: the edit
        // ends without telling them.
        if (_quitting) EndEdit(notify: false);
        DeactivateInputField();
    }

    protected internal override void OnApplicationQuit() => _quitting = true;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_focused, this)) _focused = null;
        if (_textComponent != null && ReferenceEquals(_textComponent.editor, this)) _textComponent.editor = null;
    }

    public void OnSelect() => BeginEdit();

    public void OnDeselect() => EndEdit();

    void BeginEdit()
    {
        if (_editing || !interactable || !isActiveAndEnabled) return;
        var other = focusedField;
        if (other != null && !ReferenceEquals(other, this)) other.DeactivateInputField();
        _editing = true;
        _focused = this;
        _anchor = _caret = _text.Length;
        RestartBlink();
    }

    void EndEdit(bool notify = true)
    {
        if (!_editing) return;
        _editing = false;
        if (ReferenceEquals(_focused, this)) _focused = null;
        _anchor = _caret;
        _scroll = default;
        if (notify) onEndEdit.Invoke(_text);
    }

    void Select(int anchor, int caret)
    {
        _anchor = Snap(Math.Clamp(anchor, 0, _text.Length));
        _caret = Snap(Math.Clamp(caret, 0, _text.Length));
        RestartBlink();
    }

    /// <summary>An index inside a surrogate pair moves to the pair's start.</summary>
    int Snap(int i) => i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i - 1 : i;

    void RestartBlink() => _blinkStart = Time.unscaledTime;

    void SetText(string? value, bool notify)
    {
        var kept = new StringBuilder();
        Filter(value ?? string.Empty, kept, 0, 0);
        var next = kept.ToString();
        var changed = next != _text;
        _text = next;
        _anchor = Snap(Math.Min(_anchor, _text.Length));
        _caret = Snap(Math.Min(_caret, _text.Length));
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Shows the text (or the placeholder) in the graphics.</summary>
    void Refresh()
    {
        if (_placeholder != null) _placeholder.enabled = _text.Length == 0;
        if (_textComponent == null) return;
        _textComponent.editor = this;
        _textComponent.supportRichText = false;
        _textComponent.horizontalOverflow = multiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        _textComponent.text = DisplayText();
    }

    string DisplayText() => _contentType == ContentType.Password ? new string('*', CodepointCount(_text, 0, _text.Length)) : _text;

    static int CodepointCount(string s, int from, int to)
    {
        var n = 0;
        for (var i = from; i < to; i++)
            if (!(char.IsLowSurrogate(s[i]) && i > from && char.IsHighSurrogate(s[i - 1]))) n++;
        return n;
    }

    /// <summary>The index in the shown text of text index <paramref name="i"/>.</summary>
    int ToDisplay(int i) => _contentType == ContentType.Password ? CodepointCount(_text, 0, i) : i;

    /// <summary>The text index of shown index <paramref name="d"/>.</summary>
    int FromDisplay(int d)
    {
        if (_contentType != ContentType.Password) return Math.Clamp(d, 0, _text.Length);
        var i = 0;
        for (var n = 0; n < d && i < _text.Length; n++) i = NextIndex(i);
        return i;
    }

    int NextIndex(int i) => i >= _text.Length ? i : i + (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1);

    int PreviousIndex(int i) => i <= 0 ? 0 : i - (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? 2 : 1);
}
