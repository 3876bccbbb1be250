using System.Numerics;

namespace Engine;

/// <summary>
/// The device side of input. Once per frame, before anything reads input, the engine hands an empty
/// <see cref="InputFrame"/> to <see cref="Sample"/>, which fills in what the devices did since the last
/// sample: keys and buttons held, presses and releases (also those that began and ended in between),
/// typed characters, the mouse, the wheel and the fingers. Simulated input goes on top afterwards.
/// Main thread only.
/// </summary>
public interface IPlatformInput
{
    /// <summary>Whether this device has a pointer of its own (the simulated mouse counts in any case).</summary>
    bool hasPointer { get; }

    /// <summary>Fills <paramref name="frame"/> with the devices' state; positions in screen pixels of a
    /// drawable area <paramref name="screenHeight"/> high, origin bottom-left, y up.</summary>
    void Sample(InputFrame frame, int screenHeight);

    /// <summary>Moves the device's pointer to a screen point (origin bottom-left, y up); nothing without one.</summary>
    void SetMousePosition(Vector2 position);
}
