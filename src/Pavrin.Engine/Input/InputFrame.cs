using System.Numerics;

namespace Engine;

/// <summary>One frame's input as sampled: held keys and buttons, what went down or up during the frame,
/// keys the system repeated, typed text, the mouse and the touches. Sources (the platform's input, then
/// the simulated one) fill it in; the engine derives the rest from the last frame.</summary>
public sealed class InputFrame
{
    internal InputFrame() { }

    public readonly HashSet<KeyCode> keys = new(), keysPressed = new(), keysReleased = new(), keysRepeated = new();
    public int buttons, buttonsPressed, buttonsReleased;
    public Vector2 mouse;

    /// <summary>True when a device set <see cref="mouse"/>; otherwise the last frame's position stays.</summary>
    public bool mouseSampled;

    /// <summary>Characters typed since the last frame, in order.</summary>
    public readonly System.Text.StringBuilder text = new();
    public float wheel;
    public readonly List<Touch> touches = new();

    /// <summary>Finger positions held this frame, by finger id, before phases are worked out.</summary>
    public readonly Dictionary<int, Vector2> fingers = new();

    internal void Clear()
    {
        keys.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
        keysRepeated.Clear();
        text.Clear();
        mouseSampled = false;
        buttons = buttonsPressed = buttonsReleased = 0;
        wheel = 0;
        touches.Clear();
        fingers.Clear();
    }

    /// <summary>Edges the sources did not report come from comparing with the last frame; touches get
    /// their phases (a finger gone since the last frame is reported once as ended).</summary>
    internal void Finish(InputFrame last)
    {
        foreach (var k in keys) if (!last.keys.Contains(k)) keysPressed.Add(k);
        foreach (var k in last.keys) if (!keys.Contains(k)) keysReleased.Add(k);
        buttonsPressed |= buttons & ~last.buttons;
        buttonsReleased |= last.buttons & ~buttons;
        foreach (var (id, position) in fingers)
        {
            if (!last.fingers.TryGetValue(id, out var before))
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            else
                touches.Add(new Touch(id, position, position - before, position == before ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        foreach (var (id, position) in last.fingers)
            if (!fingers.ContainsKey(id)) touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
    }
}
