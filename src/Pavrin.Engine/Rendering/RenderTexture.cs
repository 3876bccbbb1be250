// Render textures: a texture that cameras draw into. The GPU render target is made by the platform's
// graphics device when the texture is first used and belongs to its context; headless, a render texture is
// only its size. Its image is kept with the top row first, like a Texture2D's uploaded pixels, so the
// batch and materials sample it exactly as they sample any other texture. The pool of temporary ones
// is in RenderTexture.Pool.cs.
namespace Engine;

/// <summary>
/// A texture that a camera draws into (<see cref="Camera.targetTexture"/>) and that graphics and materials
/// can draw with. <see cref="ReadPixels"/> copies its image back into a <see cref="Texture2D"/>. Drawing
/// into it without a window does nothing. Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["width", "height"])]
public sealed partial class RenderTexture : Texture
{
    GpuHandle _target, _texture;
    bool _created;

    /// <exception cref="ArgumentOutOfRangeException">A side is 0 or less.</exception>
    [ScriptMember]
    public RenderTexture(int width, int height) : base(width, height) { }

    public override string name { get; set; } = string.Empty;

    /// <summary>True while the GPU render target exists in the platform's current context.</summary>
    public bool isCreated => _created && Platform.current.graphics.IsLive(_target);

    /// <summary>Makes the GPU render target now; false on a platform that keeps no GPU objects (or once destroyed).</summary>
    public bool Create() => EnsureUploaded();

    /// <summary>Frees the GPU render target (its image is lost; the next use makes a new one). Safe at any time.</summary>
    public void Release()
    {
        if (!_created) return;
        // A target of a context ended since is never freed: its ids may name other objects now.
        Platform.current.graphics.DestroyRenderTarget(_target);
        _target = _texture = default;
        _created = false;
    }

    internal override bool EnsureUploaded()
    {
        if (isDestroyed) return false;
        var gpu = Platform.current.graphics;
        if (_created && !gpu.IsLive(_target))
        {
            _target = _texture = default;
            _created = false;
        }
        if (_created) return true;
        _target = gpu.CreateRenderTarget(width, height, out _texture);
        _created = !_target.isNone;
        if (!_created && gpu.keepsObjects) Log.Error("render texture " + Describe() + " could not be made");
        return _created;
    }

    internal override GpuHandle GpuTexture => _texture;

    /// <summary>
    /// Sends what follows into this target until <see cref="EndDrawing"/>. The projection is set so that
    /// the batch's vertices (x, window height − y, from screen points of a viewport of this texture's size)
    /// land at pixel (x, y) with the top row stored first. False when there is no target to draw into.
    /// </summary>
    internal bool BeginDrawing()
    {
        if (!EnsureUploaded()) return false;
        Platform.current.graphics.BeginRenderTarget(_target, width, height, Window.Height);
        return true;
    }

    /// <summary>Ends <see cref="BeginDrawing"/>: what was queued is drawn and the screen is the target again.</summary>
    internal static void EndDrawing() => Platform.current.graphics.EndRenderTarget();

    /// <summary>
    /// A new texture with this render texture's image (row 0 at the top, like every Texture2D), read back
    /// from the GPU. Null without GPU objects (headless); a target made only now reads back transparent black.
    /// </summary>
    public Texture2D? ReadPixels()
    {
        if (!EnsureUploaded()) return null;
        var pixels = new byte[checked(width * height * 4)];
        if (!Platform.current.graphics.ReadTexture(_texture, width, height, pixels))
        {
            Log.Error("render texture " + Describe() + " could not be read back");
            return null;
        }
        var result = new Texture2D(width, height) { name = name };
        result.WriteRegion(0, 0, width, height, pixels);
        return result;
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        Release();
        ForgetInPool(this);
        isDestroyed = true;
    }

    string Describe() => (name.Length > 0 ? "\"" + name + "\" " : string.Empty) + width + "x" + height;
}
