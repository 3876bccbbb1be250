namespace Engine;

/// <summary>
/// A GPU object of a graphics device: its id and the device context it was made in. A context that ends
/// (a window closed) takes its objects along; <see cref="IGraphicsDevice.IsLive"/> tells whether one still
/// exists. The default value names nothing.
/// </summary>
public readonly record struct GpuHandle(uint id, int context)
{
    public bool isNone => id == 0;
}
