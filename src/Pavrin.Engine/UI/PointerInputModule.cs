using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer and touch input of an event system: the left mouse button and the mouse position of this
/// frame's <see cref="Input"/> (raylib reports a single touch as the mouse). Adding it adds an
/// <see cref="EventSystem"/> to the object when there is none. Without a window or a simulated mouse it
/// reads nothing; injected pointers work either way.
/// Main thread only.
/// </summary>
public sealed class PointerInputModule : Component
{
    protected internal override void Awake() => sceneObject.GetOrAddComponent<EventSystem>();

    /// <summary>The mouse samples of this frame into <paramref name="samples"/> (room for two): a press and a
    /// release within one frame give two. Returns how many.</summary>
    internal int ReadMouse(Span<(Vector2 position, bool down)> samples)
    {
        if (!Input.mousePresent) return 0;
        var m = Input.mousePosition;
        var position = new Vector2(m.X, m.Y);
        var pressed = Input.GetMouseButtonDown(0);
        var released = Input.GetMouseButtonUp(0);
        var n = 0;
        if (pressed) samples[n++] = (position, true);
        if (released) samples[n++] = (position, false);
        if (!pressed && !released) samples[n++] = (position, Input.GetMouseButton(0));
        return n;
    }
}
