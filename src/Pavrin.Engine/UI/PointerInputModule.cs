using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The pointer and touch input of an event system: the left mouse button and the mouse position of the
/// window (raylib reports a single touch as the mouse). Adding it adds an <see cref="EventSystem"/> to the
/// object when there is none. Without a window it reads nothing; injected pointers work either way.
/// Main thread only.
/// </summary>
public sealed class PointerInputModule : Component
{
    protected internal override void Awake() => sceneObject.GetOrAddComponent<EventSystem>();

    /// <summary>The mouse samples of this frame: a press and a release within one frame give two.</summary>
    internal IEnumerable<(Vector2 position, bool down)> ReadMouse()
    {
        if (!Window.IsOpen) yield break;
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, Window.Height - m.Y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) yield return (position, true);
        if (released) yield return (position, false);
        if (!pressed && !released) yield return (position, Raylib.IsMouseButtonDown(MouseButton.Left));
    }
}
