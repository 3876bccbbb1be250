namespace Engine;

/// <summary>
/// Base of everything the batch and materials can draw with: an image of a size that has, once it is
/// used in a window, a GPU texture. <see cref="Texture2D"/> keeps CPU pixels and uploads them;
/// <see cref="RenderTexture"/> is a render target that cameras draw into. Main thread only.
/// </summary>
[ScriptVisible]
public abstract class Texture : EngineObject
{
    private protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
    }

    [ScriptMember]
    public int width { get; private protected set; }

    [ScriptMember]
    public int height { get; private protected set; }

    /// <summary>Makes the GPU texture current (creating it on first use). Does nothing and returns false
    /// on a platform that keeps no GPU objects or once the texture is destroyed.</summary>
    internal abstract bool EnsureUploaded();

    /// <summary>The GPU texture for drawing; only meaningful after <see cref="EnsureUploaded"/> returned true.</summary>
    internal abstract GpuHandle GpuTexture { get; }
}
