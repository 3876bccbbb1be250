using System.Numerics;

namespace Engine;

/// <summary>
/// The input state of the current frame: keys, mouse buttons, the mouse position, axes and touches. It is
/// sampled once at the start of each frame (before the UI step and the updates), so every reader in a frame
/// sees the same state. It reads the platform's devices; <see cref="Simulated"/> adds presses,
/// touches and mouse moves of its own on top (the tests' keyboard and finger, with or without a window).
/// Positions are screen pixels with the origin at the bottom-left, y up. Main thread only.
/// </summary>
public static partial class Input
{
    static State S => EngineContext.current.input;
    static InputFrame _now { get => S.now; set => S.now = value; }
    static InputFrame _last { get => S.last; set => S.last = value; }

    /// <summary>This frame's and the previous frame's sample of one engine context.</summary>
    internal sealed class State
    {
        public InputFrame now = new(), last = new();
    }

    /// <summary>Whether there is a pointer at all: the device's, or a simulated mouse.</summary>
    [ScriptMember]
    public static bool mousePresent => Platform.current.input.hasPointer || Simulated.mouseUsed;

    /// <summary>The characters typed since the last frame (empty when none).</summary>
    [ScriptMember]
    public static string inputString => _now.text.ToString();

    /// <summary>Whether the key went down this frame or the system repeated it while held (text editing).</summary>
    public static bool GetKeyRepeat(KeyCode key) => _now.keysPressed.Contains(key) || _now.keysRepeated.Contains(key);

    /// <summary>The mouse position (z is 0).</summary>
    [ScriptMember]
    public static Vector3 mousePosition => new(_now.mouse.X, _now.mouse.Y, 0);

    /// <summary>How far the mouse moved since the last frame.</summary>
    public static Vector2 mouseDelta => _now.mouse - _last.mouse;

    /// <summary>The wheel's movement this frame (positive away from the user).</summary>
    [ScriptMember]
    public static float mouseScrollDelta => _now.wheel;

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    [ScriptMember(Leaf = true)]
    public static bool GetMouseButton(int button) => Button(_now.buttons, button);

    /// <summary>Whether the mouse button went down this frame.</summary>
    [ScriptMember(Leaf = true)]
    public static bool GetMouseButtonDown(int button) => Button(_now.buttonsPressed, button);

    /// <summary>Whether the mouse button was released this frame.</summary>
    [ScriptMember(Leaf = true)]
    public static bool GetMouseButtonUp(int button) => Button(_now.buttonsReleased, button);

    /// <summary>Whether the key is held.</summary>
    [ScriptMember]
    public static bool GetKey(KeyCode key) => key >= KeyCode.Mouse0 ? GetMouseButton(key - KeyCode.Mouse0) : _now.keys.Contains(key);

    /// <summary>Whether the key went down this frame (a press and release within one frame counts).</summary>
    [ScriptMember]
    public static bool GetKeyDown(KeyCode key) => key >= KeyCode.Mouse0 ? GetMouseButtonDown(key - KeyCode.Mouse0) : _now.keysPressed.Contains(key);

    /// <summary>Whether the key was released this frame.</summary>
    [ScriptMember]
    public static bool GetKeyUp(KeyCode key) => key >= KeyCode.Mouse0 ? GetMouseButtonUp(key - KeyCode.Mouse0) : _now.keysReleased.Contains(key);

    /// <summary>
    /// A named axis: "Horizontal" (-1 left arrow or A, +1 right arrow or D), "Vertical" (-1 down arrow or S,
    /// +1 up arrow or W), "Mouse X" and "Mouse Y" (the mouse's movement this frame, a tenth per pixel, y up)
    /// and "Mouse ScrollWheel" (a tenth of the wheel's movement). The keyboard axes are raw: no smoothing.
    /// </summary>
    /// <exception cref="ArgumentException">There is no axis of that name.</exception>
    [ScriptMember]
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S),
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _now.wheel * 0.1f,
        _ => throw new ArgumentException("input axis \"" + axisName + "\" is not set up (axes: Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel)", nameof(axisName)),
    };

    /// <summary>The fingers on the screen this frame, ended ones included in the frame they ended.</summary>
    public static IReadOnlyList<Touch> touches => _now.touches;

    [ScriptMember]
    public static int touchCount => _now.touches.Count;

    /// <summary>The touch at <paramref name="index"/> of <see cref="touches"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There are not that many touches.</exception>
    [ScriptMember]
    public static Touch GetTouch(int index) =>
        (uint)index < (uint)_now.touches.Count ? _now.touches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "there are " + _now.touches.Count + " touches this frame");

    static bool Button(int set, int button) => (uint)button < 8 && (set & (1 << button)) != 0;

    static float KeyAxis(KeyCode a, KeyCode b) => _now.keys.Contains(a) || _now.keys.Contains(b) ? 1f : 0f;

    /// <summary>Samples this frame's state; the loop calls it at the start of each frame.</summary>
    internal static void BeginFrame()
    {
        (_last, _now) = (_now, _last);
        _now.Clear();
        Platform.current.input.Sample(_now, Window.Height);
        Simulated.Apply(_now, _last);
        _now.Finish(_last);
    }
}
