using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The window's keyboard, mouse and touch screen (raylib's state after its last poll of events). raylib
/// sees a key as pressed only when it is down at a poll and was up at the one before, so a tap whose
/// press and release both arrive between two polls would be lost: its key queue (GetKeyPressed) still
/// holds the press, and such a key reads as pressed and released in the frame. The queue and the typed
/// characters are emptied every frame; readers get them from the frame. Mouse buttons have no such
/// queue: an <see cref="X11ButtonWatch"/> tells of the clicks that came and went between two polls.
/// </summary>
internal sealed class RaylibInput : IPlatformInput, IDisposable
{
    readonly X11ButtonWatch? _clicks = X11ButtonWatch.TryOpen();
    readonly bool[] _clicked = new bool[3];

    static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeys();
    static readonly Dictionary<KeyboardKey, KeyCode> ByRaylib = Keys.GroupBy(k => k.raylib).ToDictionary(g => g.Key, g => g.First().key);
    readonly HashSet<KeyCode> _queued = new();

    public bool hasPointer => true;

    public void Sample(InputFrame frame, int screenHeight)
    {
        _queued.Clear();
        int raw;
        while ((raw = Raylib.GetKeyPressed()) != 0)
            if (ByRaylib.TryGetValue((KeyboardKey)raw, out var k)) _queued.Add(k);
        foreach (var (key, rl) in Keys)
        {
            var down = Raylib.IsKeyDown(rl);
            if (down) frame.keys.Add(key);
            // A press and release between two polls leaves the key up but still pressed and released.
            if (Raylib.IsKeyPressed(rl) || _queued.Contains(key)) frame.keysPressed.Add(key);
            if (Raylib.IsKeyReleased(rl) || (!down && _queued.Contains(key))) frame.keysReleased.Add(key);
            if (Raylib.IsKeyPressedRepeat(rl)) frame.keysRepeated.Add(key);
        }
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) frame.text.Append(char.ConvertFromUtf32(codepoint));
        _clicks?.TakeClicks(_clicked);
        var onWindow = Raylib.IsCursorOnScreen();
        for (var b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            var down = Raylib.IsMouseButtonDown(button);
            var pressed = Raylib.IsMouseButtonPressed(button);
            var released = Raylib.IsMouseButtonReleased(button);
            if (down) frame.buttons |= 1 << b;
            if (pressed) frame.buttonsPressed |= 1 << b;
            if (released) frame.buttonsReleased |= 1 << b;
            // A whole click raylib saw nothing of: both edges arrived between two of its polls. When raylib
            // shows any edge or the button held, it is following the button itself and reports the edges.
            if (_clicked[b] && onWindow && !down && !pressed && !released)
            {
                frame.buttonsPressed |= 1 << b;
                frame.buttonsReleased |= 1 << b;
            }
        }
        var m = Raylib.GetMousePosition();
        frame.mouse = new Vector2(m.X, screenHeight - m.Y);
        frame.mouseSampled = true;
        frame.wheel = Raylib.GetMouseWheelMove();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            frame.fingers[Raylib.GetTouchPointId(i)] = new Vector2(p.X, screenHeight - p.Y);
        }
    }

    public void Dispose() => _clicks?.Dispose();

    public void SetMousePosition(Vector2 position) =>
        Raylib.SetMousePosition((int)position.X, Raylib.GetScreenHeight() - (int)position.Y);

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Escape, KeyboardKey.Back),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Numlock, KeyboardKey.NumLock), (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
