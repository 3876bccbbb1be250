using System.Numerics;

namespace Engine;

/// <summary>
/// A device with no hardware behind it: what arrives is what was put in its event queue (keys and mouse
/// buttons going down and up, in order, as a window system would deliver them between two frames, and typed
/// characters). Each
/// sample folds the queue into the frame: every press and every release counts, however close together,
/// and what is still down stays held. With an empty queue the frame stays empty and the simulated input
/// is all there is. Main thread only.
/// </summary>
public sealed class HeadlessInput : IPlatformInput
{
    readonly List<(KeyCode key, int button, bool down)> _events = new();
    readonly HashSet<KeyCode> _heldKeys = new();
    readonly System.Text.StringBuilder _typed = new();
    int _heldButtons;

    public bool hasPointer => false;

    /// <summary>Queues a key going down (delivered at the next sample).</summary>
    public void KeyDown(KeyCode key) => _events.Add((key, -1, true));

    public void KeyUp(KeyCode key) => _events.Add((key, -1, false));

    /// <summary>Queues characters as the system's character input delivers them (after the keyboard layout
    /// and any input method: Chinese arrives as its characters).</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Queues a mouse button (0 left, 1 right, 2 middle) going down.</summary>
    public void ButtonDown(int button) => _events.Add((default, CheckButton(button), true));

    public void ButtonUp(int button) => _events.Add((default, CheckButton(button), false));

    static int CheckButton(int button) =>
        (uint)button < 8 ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "buttons are 0 to 7");

    public void Sample(InputFrame frame, int screenHeight)
    {
        foreach (var (key, button, down) in _events)
        {
            if (button >= 0)
            {
                var bit = 1 << button;
                if (down) frame.buttonsPressed |= bit;
                else frame.buttonsReleased |= bit;
                _heldButtons = down ? _heldButtons | bit : _heldButtons & ~bit;
            }
            else if (down)
            {
                frame.keysPressed.Add(key);
                _heldKeys.Add(key);
            }
            else
            {
                frame.keysReleased.Add(key);
                _heldKeys.Remove(key);
            }
        }
        _events.Clear();
        frame.text.Append(_typed);
        _typed.Clear();
        frame.keys.UnionWith(_heldKeys);
        frame.buttons |= _heldButtons;
    }

    public void SetMousePosition(Vector2 position) { }

    /// <summary>Forgets queued events and what is held (a new run on the same backend).</summary>
    public void Clear()
    {
        _events.Clear();
        _typed.Clear();
        _heldKeys.Clear();
        _heldButtons = 0;
    }
}
