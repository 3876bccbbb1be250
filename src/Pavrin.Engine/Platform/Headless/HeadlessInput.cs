using System.Numerics;

namespace Engine;

/// <summary>No device: the frame stays empty and the simulated input is all there is.</summary>
internal sealed class HeadlessInput : IPlatformInput
{
    public bool hasPointer => false;

    public void Sample(InputFrame frame, int screenHeight) { }

    public void SetMousePosition(Vector2 position) { }
}
