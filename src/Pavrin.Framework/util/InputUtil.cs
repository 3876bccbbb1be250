using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Touch, mouse, axis and key queries of the current frame, passed through to the engine's
/// <see cref="Input"/>. Key codes are the engine's <see cref="KeyCode"/> numbers. Main thread only.</summary>
[LuaExpose]
public static class InputUtil
{
    /// <summary>Every touch of this frame (a new array each call).</summary>
    public static Touch[] GetTouches() => Input.touches.ToArray();

    public static int GetTouchCount() => Input.touchCount;

    /// <exception cref="ArgumentOutOfRangeException">There are not that many touches.</exception>
    public static Touch GetTouch(int index) => Input.GetTouch(index);

    /// <exception cref="ArgumentException">There is no axis of that name.</exception>
    public static float GetAxis(string axisName) => Input.GetAxis(axisName);

    public static bool GetMouseButton(int button) => Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);

    /// <summary>The mouse position in screen pixels (origin bottom-left; z is 0).</summary>
    public static Vector3 GetMousePosition() => Input.mousePosition;

    public static bool GetKeyDown(int keycode) => Input.GetKeyDown((KeyCode)keycode);
}
