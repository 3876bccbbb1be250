/*
 * Drives a TextField on an overlay canvas with simulated keys, typed characters and injected
 * pointers, then checks its text, caret, selection, events and drawn quads. Field builds an
 * unfocused field, and Typed also focuses it and types into it. Simulated input takes effect when
 * a frame runs, so the helpers and tests step Frames after giving input and before reading
 * results. Fields made by Field report to the same two lists, changed and ended, which start empty
 * because xUnit constructs the class anew for each test. Drawing tests call QuadBatch.Collect
 * first and then read lastFrameQuads.
 */
using System.Text;
using System.Numerics;
using Engine;
using TextGraphic = Engine.Text;
using Sim = Engine.Input.Simulated;

namespace Pavrin.Engine.Tests.UI;

/// <summary>A text field on an overlay canvas (canvas units are screen pixels): its box at (100, 300), 300 × 40,
/// the Text filling it, driven by the simulated keyboard, typed characters and injected pointers.</summary>
public class TextFieldTests : UITestScene
{
    /// <summary>
    /// The box covers x 100 to 400 and y 300 to 340, so a press at (X + 10, Y + 10) hits it and one
    /// at (900, 100) misses it.
    /// </summary>
    const float X = 100, Y = 300, W = 300, H = 40;

    readonly EventSystem events;
    readonly Canvas canvas;
    /// <summary>
    /// The lists don't tell which field raised an event, so a test with two fields has to reason
    /// from the order and number of entries.
    /// </summary>
    readonly List<string> changed = new(), ended = new();

    public TextFieldTests()
    {
        // Only the input module is added by hand; the EventSystem is expected to come with it on
        // the same object.
        events = new SceneObject("EventSystem").AddComponent<PointerInputModule>().GetComponent<EventSystem>()!;
        canvas = OverlayCanvas();
    }

    /// <summary>
    /// Builds the field without focusing it; a test must call ActivateInputField or click before it
    /// can type. A limit of 0 sets no limit.
    /// </summary>
    TextField Field(TextField.ContentType type = TextField.ContentType.Standard, TextField.LineType lines = TextField.LineType.SingleLine,
        int limit = 0, float height = H)
    {
        var box = ImageAt("Field", canvas.transform, X, Y, W, height);
        var label = Ui("Text", box.transform);
        var rt = Rt(label);
        // Anchors at the parent's corners with a zero sizeDelta make the label's rectangle equal
        // to the box, which ScreenOf relies on to turn layout places into screen points.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var text = label.AddComponent<TextGraphic>();
        text.fontSize = 20;
        text.color = Color.black;
        var field = box.AddComponent<TextField>();
        field.textComponent = text;
        field.contentType = type;
        field.lineType = lines;
        field.characterLimit = limit;
        // The listeners are added after the set-up, so the lists hold only what the test itself
        // causes.
        field.onValueChanged.AddListener(changed.Add);
        field.onEndEdit.AddListener(ended.Add);
        return field;
    }

    /// <summary>
    /// Runs no frame: the field sees the characters at the next Frames call, together with any key
    /// tapped before it.
    /// </summary>
    static void Type(string s)
    {
        Sim.Type(s);
    }

    /// <summary>
    /// Each tap gets a frame of its own, so the same key given five times counts as five strokes
    /// and the order is kept.
    /// </summary>
    void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            Sim.Tap(k);
            Frames(1);
        }
    }

    void WithCtrl(KeyCode key)
    {
        // Ctrl goes down a frame before the key and comes up after the key's frame, so the field
        // sees it held for the whole stroke.
        Sim.Press(KeyCode.LeftControl);
        Frames(1);
        Keys(key);
        Sim.Release(KeyCode.LeftControl);
        Frames(1);
    }

    /// <summary>
    /// One hold of Shift spans the given keys, so the selection keeps growing from a single anchor.
    /// </summary>
    void WithShift(params KeyCode[] keys)
    {
        Sim.Press(KeyCode.LeftShift);
        Frames(1);
        Keys(keys);
        Sim.Release(KeyCode.LeftShift);
        Frames(1);
    }

    /// <summary>
    /// Injects the press and the release at one point before a single frame runs; two calls close
    /// together at the same point therefore make a double click.
    /// </summary>
    void Click(Vector2 at)
    {
        events.InjectPointer(at, true);
        events.InjectPointer(at, false);
        Frames(1);
    }

    /// <summary>The screen point of the caret place before shown character <paramref name="i"/>, mid-line.</summary>
    static Vector2 ScreenOf(TextField f, int i)
    {
        var layout = f.textComponent!.GetLayout();
        var line = layout.lines[layout.LineOf(i)];
        var r = f.textComponent.rectTransform!.rect;
        // Carets and lines are in the label's local space. Subtracting r.min measures them from
        // the box's lower-left corner, and adding (X, Y) puts them on the screen, so this holds
        // only for a field left at (X, Y).
        return new Vector2(X, Y) - r.min + new Vector2(layout.carets[i].X, line.topY - line.height / 2);
    }

    TextField Typed(string s, TextField.ContentType type = TextField.ContentType.Standard,
        TextField.LineType lines = TextField.LineType.SingleLine, int limit = 0)
    {
        var f = Field(type, lines, limit);
        // Focus has to come before the typing, since an unfocused field drops characters.
        f.ActivateInputField();
        Type(s);
        Frames(1);
        return f;
    }

    /// <summary>
    /// Each row gives content type, line type, limit, typed text and expected text. For example
    /// "-12a-3.5" as an integer keeps the leading sign and the digits but loses the letter, the
    /// second sign and the point, which leaves "-1235".
    /// </summary>
    public static TheoryData<TextField.ContentType, TextField.LineType, int, string, string> TypingCases => new()
    {
        { TextField.ContentType.Standard, TextField.LineType.SingleLine, 0, "héllo 世界 <b>", "héllo 世界 <b>" },
        // Line breaks and other control characters do not go into one line; several lines take "\n" for any break.
        { TextField.ContentType.Standard, TextField.LineType.SingleLine, 0, "a\nb\tc\r\nd", "abcd" },
        { TextField.ContentType.Standard, TextField.LineType.MultiLineNewline, 0, "a\r\nb\rc\n", "a\nb\nc\n" },
        { TextField.ContentType.IntegerNumber, TextField.LineType.SingleLine, 0, "-12a-3.5", "-1235" },
        { TextField.ContentType.IntegerNumber, TextField.LineType.MultiLineNewline, 0, "4\n2", "42" },
        { TextField.ContentType.DecimalNumber, TextField.LineType.SingleLine, 0, "-1.2.3x-", "-1.23" },
        { TextField.ContentType.DecimalNumber, TextField.LineType.SingleLine, 0, "3-.5", "3.5" },
        { TextField.ContentType.Standard, TextField.LineType.SingleLine, 5, "你好世界再见", "你好世界再" },
        // The limit counts characters: a character beyond the basic plane is one, and is never split.
        { TextField.ContentType.Standard, TextField.LineType.SingleLine, 2, "😀😀😀", "😀😀" },
        { TextField.ContentType.Password, TextField.LineType.SingleLine, 3, "pässwörd", "päs" },
    };

    [Theory]
    [MemberData(nameof(TypingCases))]
    public void TypedCharactersAreKeptAsTheContentTypeLineTypeAndLimitAllow(TextField.ContentType type,
        TextField.LineType lines, int limit, string typed, string expected)
    {
        var f = Typed(typed, type, lines, limit);

        Assert.Equal(expected, f.text);
        // Caret positions count UTF-16 units while the limit counts characters: two emoji fill a
        // limit of 2, yet the caret ends at 4.
        Assert.Equal(expected.Length, f.caretPosition);
        // The whole string arrives in one frame, so one notification carries the final text rather
        // than one per character.
        Assert.Equal(expected.Length == 0 ? [] : [expected], changed);
    }

    [Fact]
    public void NothingIsTypedBeforeTheFieldIsFocusedOrWhileCtrlIsHeld()
    {
        var f = Field();
        // A frame runs while the field is unfocused, so these characters must be used up and not
        // appear once it gains focus.
        Type("ignored");
        Frames(1);
        f.ActivateInputField();
        Sim.Press(KeyCode.LeftControl);
        Type("x");
        Frames(1);

        Assert.Equal("", f.text);
        Assert.Empty(changed);
    }

    /// <summary>
    /// With the caret at 0, "7" would give "7-5" and "-" would give "--5"; both are refused
    /// although each is valid elsewhere in a number.
    /// </summary>
    [Fact]
    public void ANumberTakesNothingInFrontOfItsSign()
    {
        var f = Typed("-5", TextField.ContentType.IntegerNumber);
        Keys(KeyCode.Home);
        Type("7-");
        Frames(1);

        Assert.Equal("-5", f.text);
    }

    /// <summary>
    /// The letters would replace the selected "2024" if accepted. As none is, the selected text
    /// must not be deleted first.
    /// </summary>
    [Fact]
    public void WhatTheFieldRefusesLeavesTheSelectionAsItWas()
    {
        var f = Typed("2024", TextField.ContentType.IntegerNumber);
        f.SelectAll();
        Type("abc");
        Frames(1);

        Assert.Equal("2024", f.text);
        Assert.Equal("2024", f.selectedText);
    }

    [Fact]
    public void EditingKeysMoveSelectAndDelete()
    {
        var f = Typed("hello world");
        var steps = new List<(string text, int anchor, int caret)>();
        // Records text, anchor and caret after a step; anchor and caret are equal when nothing is
        // selected.
        void Note() => steps.Add((f.text, f.selectionAnchorPosition, f.caretPosition));

        // Five steps left from 11 bring the caret to 6 while the anchor stays at 11, which selects
        // "world".
        WithShift(KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow); Note();
        Type("there"); Frames(1); Note();                    // typing replaces the selection
        Keys(KeyCode.Home); Note();
        Keys(KeyCode.Delete); Note();
        Keys(KeyCode.End, KeyCode.Backspace); Note();
        // Ctrl is held by hand over two strokes, so a state can be noted between them.
        Sim.Press(KeyCode.LeftControl); Frames(1);
        Keys(KeyCode.LeftArrow); Note();                     // Ctrl moves by words
        Keys(KeyCode.Backspace); Note();                     // and deletes them
        Sim.Release(KeyCode.LeftControl); Frames(1);
        WithShift(KeyCode.End); Note();
        Keys(KeyCode.LeftArrow); Note();                     // an arrow collapses the selection onto its side
        WithCtrl(KeyCode.A); Note();
        Keys(KeyCode.Backspace); Note();
        Keys(KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow); Note();   // nothing to delete or pass

        // One entry per Note call, in order. In "ello ther", Ctrl+Left goes from 9 to 5, the start
        // of "ther", and Ctrl+Backspace then removes "ello ".
        Assert.Equal(new (string, int, int)[]
        {
            ("hello world", 11, 6), ("hello there", 11, 11), ("hello there", 0, 0), ("ello there", 0, 0),
            ("ello ther", 9, 9), ("ello ther", 5, 5), ("ther", 0, 0), ("ther", 0, 4), ("ther", 0, 0),
            ("ther", 0, 4), ("", 0, 0), ("", 0, 0),
        }, steps);
        // Only real edits notify: moves, selections and the delete keys on an empty text add
        // nothing, so twelve steps leave six entries, the first from Typed.
        Assert.Equal(["hello world", "hello there", "ello there", "ello ther", "ther", ""], changed);
    }

    [Fact]
    public void ArrowsAndBackspaceTakeACharacterBeyondTheBasicPlaneWhole()
    {
        // The emoji takes units 1 and 2, so the text is four units long. Two steps left go 4, 3,
        // 1; the step right goes back to 3, and Backspace removes both units. Stopping at 2 would
        // split the pair.
        var f = Typed("a😀b");
        Keys(KeyCode.LeftArrow, KeyCode.LeftArrow);
        var before = f.caretPosition;
        Keys(KeyCode.RightArrow, KeyCode.Backspace);

        Assert.Equal(1, before);
        Assert.Equal("ab", f.text);
        Assert.Equal(1, f.caretPosition);
    }

    [Fact]
    public void ChineseTextIsCopiedCutAndPastedThroughThePlatformClipboard()
    {
        var clipboard = Platform.current.clipboard;
        clipboard.text = "你好，世界";
        var f = Typed("说：");
        WithCtrl(KeyCode.V);
        Assert.Equal("说：你好，世界", f.text);

        // Selects the last two characters. Copy must leave the selection in place, because the cut
        // below works on the same one.
        WithShift(KeyCode.LeftArrow, KeyCode.LeftArrow);
        WithCtrl(KeyCode.C);
        Assert.Equal("世界", clipboard.text);
        WithCtrl(KeyCode.X);
        Assert.Equal("说：你好，", f.text);
        Keys(KeyCode.Home);
        WithCtrl(KeyCode.V);

        Assert.Equal("世界说：你好，", f.text);
        // The caret stands behind the two characters pasted at the start.
        Assert.Equal(2, f.caretPosition);
    }

    [Fact]
    public void PasteKeepsWhatTheContentTypeAndLimitAllow()
    {
        // The filter drops the letters, colon, space, hyphen and line break and would leave
        // 01012345678; the limit of 6 then cuts that to 010123.
        Platform.current.clipboard.text = "电话: 010-1234\n5678";
        var f = Typed("", TextField.ContentType.IntegerNumber, limit: 6);
        WithCtrl(KeyCode.V);

        Assert.Equal("010123", f.text);
    }

    // A megabyte of numbers and points ("1.2.3.4…", a list of versions) pasted into a decimal field goes
    // through in one pass (looking for a point in the whole text at each point took minutes), and the text
    // after the caret still counts.
    [Theory]
    [InlineData("", "1.2")]
    [InlineData(".25", "12")]
    public void AMegabyteOfPointsPastedIntoADecimalFieldKeepsOne(string after, string keptHead)
    {
        // Builds "1.2" followed by 524,288 times ".7", a little over a million characters with a
        // point at every second place.
        var digits = new StringBuilder("1.2");
        for (var i = 0; i < 1 << 19; i++) digits.Append(".7");
        Platform.current.clipboard.text = digits.ToString();
        var f = Typed("", TextField.ContentType.DecimalNumber);
        f.SetTextWithoutNotify(after);
        // Puts the caret in front of the text set above, so the paste lands before it.
        f.caretPosition = 0;
        WithCtrl(KeyCode.V);

        // With nothing behind the caret the first pasted point stays, giving "1.2777…". With ".25"
        // behind it the number already has its point, so every pasted one goes, giving
        // "12777….25".
        Assert.Equal(keptHead + new string('7', 1 << 19) + after, f.text);
        Assert.Equal(f.text.Length - after.Length, f.caretPosition);
    }

    [Fact]
    public void APasswordShowsOneStarPerCharacterAndIsNeverCopiedOut()
    {
        var clipboard = Platform.current.clipboard;
        // A known value on the clipboard shows whether copy or cut wrote to it.
        clipboard.text = "kept";
        var f = Typed("ab😀密", TextField.ContentType.Password);
        WithCtrl(KeyCode.A);
        WithCtrl(KeyCode.C);
        WithCtrl(KeyCode.X);

        // Four characters in five UTF-16 units show four stars, so the mask counts characters and
        // not units.
        Assert.Equal("****", f.textComponent!.text);
        Assert.Equal("kept", clipboard.text);
        Assert.Equal("ab😀密", f.text);
    }

    [Fact]
    public void ReturnEndsAOneLineEditAndBreaksTheLineOfSeveral()
    {
        var one = Typed("first");
        Keys(KeyCode.Return);
        Assert.False(one.isFocused);
        Assert.Equal(["first"], ended);

        // This field reports to the same ended list, so the list still holding only "first" below
        // proves that Return did not end its edit.
        var many = Field(lines: TextField.LineType.MultiLineNewline, height: 120);
        many.ActivateInputField();
        Type("a");
        Frames(1);
        Keys(KeyCode.Return);
        // No frame runs between "b" and the keypad Enter, so both arrive in one frame; the
        // expected "a\nb\n" needs the characters applied before the key.
        Type("b");
        Keys(KeyCode.KeypadEnter);

        Assert.True(many.isFocused);
        Assert.Equal("a\nb\n", many.text);
        Assert.Equal(["first"], ended);
    }

    [Fact]
    public void EscapeAndAPressElsewhereEndTheEditKeepingTheText()
    {
        var f = Typed("kept");
        Keys(KeyCode.Escape);
        Assert.Equal(["kept"], ended);
        Assert.Null(TextField.focusedField);

        // A press inside the box focuses the field again and selects its object in the event
        // system; the press outside undoes both.
        Click(new Vector2(X + 10, Y + 10));
        Assert.True(f.isFocused);
        Assert.Same(f.sceneObject, events.selectedObject);
        Click(new Vector2(900, 100));

        Assert.False(f.isFocused);
        Assert.Null(events.selectedObject);
        // The second edit changed nothing, yet its end is reported too, with the unchanged text.
        Assert.Equal(["kept", "kept"], ended);
        Assert.Equal("kept", f.text);
    }

    [Fact]
    public void AnEditInProgressAtTheEndOfTheRunEndsWithoutCallingTheListeners()
    {
        Typed("half");
        // Shutting the loop down must drop the static focusedField, which would otherwise outlive
        // this test, but must not call onEndEdit.
        loop.Shutdown();

        Assert.Empty(ended);
        Assert.Null(TextField.focusedField);
    }

    [Fact]
    public void FocusingAnotherFieldEndsTheFirstOnesEdit()
    {
        var a = Field();
        var b = Field();
        // Moves the second box down to y 200 to 240, clear of the first, so the click at y 210 can
        // hit only this one.
        Rt(b.sceneObject).anchoredPosition = new Vector2(X, Y - 100);
        a.ActivateInputField();
        Click(new Vector2(X + 10, Y - 90));

        Assert.False(a.isFocused);
        Assert.True(b.isFocused);
        Assert.Same(b, TextField.focusedField);
        Assert.Single(ended);
    }

    /// <summary>
    /// Only the first assignment notifies, with the text already cut to the limit: "abcd". The
    /// second is silent by request, and the third sets the text the field already has.
    /// </summary>
    [Fact]
    public void SettingTheTextNotifiesUnlessAskedNotToAndAFieldNotInteractableTakesNoFocus()
    {
        var f = Field(limit: 4);
        f.text = "abcdef";
        f.SetTextWithoutNotify("xy");
        f.text = "xy";
        f.interactable = false;
        Click(new Vector2(X + 10, Y + 10));

        Assert.Equal(["abcd"], changed);
        Assert.Equal("xy", f.text);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void APressPlacesTheCaretADragSelectsAndADoubleClickSelectsAWord()
    {
        var f = Field();
        f.text = "one two three";
        Click(ScreenOf(f, 5));
        Assert.True(f.isFocused);
        Assert.Equal((5, 5), (f.selectionAnchorPosition, f.caretPosition));

        // Further injections with the button still down are moves of one press, so the anchor
        // stays at 1 while the caret follows to 11.
        events.InjectPointer(ScreenOf(f, 1), true);
        events.InjectPointer(ScreenOf(f, 6), true);
        events.InjectPointer(ScreenOf(f, 11), true);
        events.InjectPointer(ScreenOf(f, 11), false);
        Frames(1);
        Assert.Equal("ne two thr", f.selectedText);

        // At 30 frames a second this waits one second, so the earlier presses don't count towards
        // the double click.
        Frames(30);   // the next clicks make a double click of their own
        // Place 9 lies inside "three", which covers 8 to 13, so the double click takes that word.
        Click(ScreenOf(f, 9));
        Click(ScreenOf(f, 9));

        Assert.Equal("three", f.selectedText);
    }

    [Fact]
    public void UpAndDownMoveBetweenTheLinesOfSeveral()
    {
        var f = Field(lines: TextField.LineType.MultiLineNewline, height: 120);
        // The lines start at 0, 4 and 7, and the text ends at 12.
        f.text = "abc\nde\nfghij";
        f.ActivateInputField();   // the caret at the end: after "fghij"
        Keys(KeyCode.UpArrow);
        var onSecond = f.caretPosition;
        Keys(KeyCode.UpArrow, KeyCode.Home);
        var home = f.caretPosition;
        // End goes to 3, and two steps down reach the last line; the third has no line below and
        // goes to the end of the text.
        Keys(KeyCode.End, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow);

        Assert.Equal(6, onSecond);         // the end of "de", the nearest place under the caret
        Assert.Equal(0, home);
        Assert.Equal(12, f.caretPosition); // past the last line: the end of the text
    }

    [Fact]
    public void TheCaretBlinksInRealTimeAndIsDrawnOnlyWhileFocused()
    {
        var f = Field();
        f.caretBlinkRate = 1;   // half a second on, half off
        Assert.False(f.caretVisible);
        f.ActivateInputField();
        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            // Samples at 0, 0.3, 0.6 and 0.9 s of a one-second period: two fall in the visible
            // half and two in the hidden one.
            seen.Add(f.caretVisible);
            Frames(9);   // 0.3 s
        }
        Type("x");
        Frames(1);

        Assert.Equal([true, true, false, false], seen);
        Assert.True(f.caretVisible);   // an edit shows it again at once
    }

    [Fact]
    public void ALongLineScrollsToKeepTheCaretInTheBoxAndNothingIsDrawnOutsideIt()
    {
        var f = Typed("the quick brown fox jumps over the lazy dog, twice over");
        var box = new Rect(X, Y, W, H);

        // Collect gathers the quads for the field's present state, and ToArray holds them before
        // the next Collect.
        QuadBatch.Collect();
        var atEnd = QuadBatch.lastFrameQuads.Skip(1).ToArray();   // the box's image first
        Keys(KeyCode.Home);
        QuadBatch.Collect();
        var atStart = QuadBatch.lastFrameQuads.Skip(1).ToArray();

        foreach (var q in atEnd.Concat(atStart))
        {
            var b = q.bounds;
            // The small tolerance allows for float rounding at the box's edges.
            Assert.True(b.xMin >= box.xMin - 1e-3f && b.xMax <= box.xMax + 1e-3f && b.yMin >= box.yMin - 1e-3f && b.yMax <= box.yMax + 1e-3f,
                $"quad {b} lies outside the box {box}");
        }
        // The caret (the last quad) stands at the right edge at the end, at the left edge at the start.
        Assert.InRange(atEnd[^1].bounds.xMax, box.xMax - 0.5f, box.xMax + 1e-3f);
        Assert.InRange(atStart[^1].bounds.xMin, box.xMin - 1e-3f, box.xMin + 0.5f);
        // Makes sure glyphs were drawn both times, so the bounds check above had more than a caret
        // to look at.
        Assert.True(atStart.Length > 5 && atEnd.Length > 5);
    }

    [Fact]
    public void AFieldFromATemplateFindsItsTextBesideThePlaceholderAndKeepsOnlyWhatItsRulesAllow()
    {
        // The template names no textComponent and lists the placeholder first, so taking the first
        // Text among the children would pick the wrong one.
        var template = new ObjectTemplate("Login", System.Text.Encoding.UTF8.GetBytes("""
            {"name":"Field","children":[
              {"name":"Placeholder","components":[{"type":"Engine.Text","fields":{"text":"密码"}}]},
              {"name":"Text","components":[{"type":"Engine.Text"}]}],
             "components":[{"type":"Engine.TextField","fields":{"placeholder":{"ref":"Placeholder"},
               "contentType":"Password","characterLimit":4,"text":"secret"}}]}
            """));

        var field = template.Instantiate(canvas.transform).GetComponent<TextField>()!;

        Assert.Equal("Text", field.textComponent!.name);
        // Text from a template passes the same rules as typed text: "secret" is cut to the limit
        // of 4, and the non-empty result hides the placeholder.
        Assert.Equal("secr", field.text);
        Assert.Equal("****", field.textComponent.text);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void ManyLinesScrollByLinesToKeepTheCaretInTheBox()
    {
        // A height of 60 is too little for five lines of size 20, so the field has to scroll.
        var f = Field(lines: TextField.LineType.MultiLineNewline, height: 60);
        f.ActivateInputField();
        Type("one\ntwo\nthree\nfour\nfive");
        Frames(1);
        var box = new Rect(X, Y, W, 60);

        QuadBatch.Collect();
        var atEnd = QuadBatch.lastFrameQuads.Skip(1).ToArray();
        // With Ctrl held, Home goes to the start of the whole text rather than of the last line.
        Sim.Press(KeyCode.LeftControl);
        Keys(KeyCode.Home);
        QuadBatch.Collect();
        var atStart = QuadBatch.lastFrameQuads.Skip(1).ToArray();

        foreach (var q in atEnd.Concat(atStart))
            Assert.True(q.bounds.yMin >= box.yMin - 1e-3f && q.bounds.yMax <= box.yMax + 1e-3f, $"quad {q.bounds} lies outside the box {box}");
        // The caret's line at the bottom of the box at the end, at its top at the start.
        Assert.InRange(atEnd[^1].bounds.yMin, box.yMin - 1e-3f, box.yMin + 0.5f);
        Assert.InRange(atStart[^1].bounds.yMax, box.yMax - 0.5f, box.yMax + 1e-3f);
        Assert.Equal(0, f.caretPosition);
    }

    [Fact]
    public void TheSelectionIsDrawnBehindTheSelectedGlyphsAndHidesTheCaret()
    {
        var f = Typed("one two");
        f.selectionColor = new Color(0, 0, 1, 0.5f);
        f.selectionAnchorPosition = 4;
        f.selectionFocusPosition = 7;

        QuadBatch.Collect();
        var quads = QuadBatch.lastFrameQuads.Skip(1).ToArray();
        var carets = f.textComponent!.GetLayout().carets;

        // The selection's quad comes right after the box's image and before the glyphs, so it is
        // painted behind them.
        var selection = quads[0];
        Assert.Equal(new Color(0, 0, 1, 0.5f).ToBytes(), selection.color);
        // Turns the local caret places 4 and 7, the two ends of "two", into screen x in the same
        // way as ScreenOf.
        Assert.Equal(X + carets[4].X - f.textComponent.rectTransform!.rect.xMin, selection.bounds.xMin, 3);
        Assert.Equal(X + carets[7].X - f.textComponent.rectTransform.rect.xMin, selection.bounds.xMax, 3);
        Assert.Equal(6, quads.Length - 1);   // then the six glyphs, and no caret
        Assert.False(f.caretVisible);
    }

    [Fact]
    public void APlaceholderShowsWhileTheTextIsEmpty()
    {
        var f = Field();
        var hint = Ui("Placeholder", f.transform).AddComponent<TextGraphic>();
        hint.text = "名字";
        f.placeholder = hint;
        var shown = new List<bool> { hint.enabled };
        // Focus alone must leave the hint showing; only text hides it, and deleting both
        // characters brings it back.
        f.ActivateInputField();
        shown.Add(hint.enabled);
        Type("小明");
        Frames(1);
        shown.Add(hint.enabled);
        Keys(KeyCode.Backspace, KeyCode.Backspace);
        shown.Add(hint.enabled);

        Assert.Equal([true, true, false, true], shown);
    }

    /// <summary>
    /// An emulated height of 0 means no keyboard panel, and 5000 is cut to the screen's height of
    /// 720.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(300, 300f, true)]
    [InlineData(5000, 720f, true)]   // never more than the screen
    public void TheEmulatedKeyboardIsUpWhileAFieldIsFocused(int emulated, float expectedHeight, bool panelShown)
    {
        TouchScreenKeyboard.emulatedHeight = emulated;
        var f = Field();
        Frames(1);
        var before = TouchScreenKeyboard.height;
        Click(new Vector2(X + 10, Y + 10));
        var up = TouchScreenKeyboard.height;
        var panel = SceneObject.Find("TouchKeyboard");
        var shown = panel?.activeSelf ?? false;
        // The point lies outside the field, where a press would normally end the edit. It is
        // skipped without a panel, since nothing there would keep the focus.
        if (panelShown) Click(new Vector2(640, 20));   // a press on the keyboard keeps the focus
        var focusedAfterKeyboardPress = f.isFocused;
        f.DeactivateInputField();
        Frames(1);

        Assert.Equal(0f, before);
        Assert.Equal(expectedHeight, up);
        Assert.Equal(panelShown, shown);
        Assert.True(focusedAfterKeyboardPress);
        Assert.Equal(0f, TouchScreenKeyboard.height);
        // The panel may be missing altogether, when none was emulated, or merely inactive; both
        // count as hidden.
        Assert.False(panel?.activeSelf ?? false);
    }
}
