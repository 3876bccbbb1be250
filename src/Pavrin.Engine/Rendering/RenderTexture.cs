// Render textures: a texture that cameras draw into. The GL render target is made when the texture is
// first used with a window open and belongs to that window's GL context; headless, a render texture is
// only its size. Its image is kept with the top row first, like a Texture2D's uploaded pixels, so the
// batch and materials sample it exactly as they sample any other texture. The pool of temporary ones
// is in RenderTexture.Pool.cs.
using Raylib_cs;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// A texture that a camera draws into (<see cref="Camera.targetTexture"/>) and that graphics and materials
/// can draw with. <see cref="ReadPixels"/> copies its image back into a <see cref="Texture2D"/>. Drawing
/// into it without a window does nothing. Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["width", "height"])]
public sealed partial class RenderTexture : Texture
{
    RlRenderTexture _gpu;
    bool _created;
    int _session;

    /// <exception cref="ArgumentOutOfRangeException">A side is 0 or less.</exception>
    [ScriptMember]
    public RenderTexture(int width, int height) : base(width, height) { }

    public override string name { get; set; } = string.Empty;

    /// <summary>True while the GL render target exists in the window open now.</summary>
    public bool isCreated => _created && Window.IsOpen && _session == Window.Session;

    /// <summary>Makes the GL render target now; false without a window (or once destroyed).</summary>
    public bool Create() => EnsureUploaded();

    /// <summary>Frees the GL render target (its image is lost; the next use makes a new one). Safe at any time.</summary>
    public void Release()
    {
        if (!_created) return;
        // A target of a window closed since went with its GL context; its ids may name other objects now.
        if (Window.IsOpen && _session == Window.Session) Raylib.UnloadRenderTexture(_gpu);
        _gpu = default;
        _created = false;
    }

    internal override bool EnsureUploaded()
    {
        if (!Window.IsOpen || isDestroyed) return false;
        if (_created && _session != Window.Session)
        {
            _gpu = default;
            _created = false;
        }
        if (_created) return true;
        _gpu = Raylib.LoadRenderTexture(width, height);
        _session = Window.Session;
        _created = Raylib.IsRenderTextureValid(_gpu);
        if (!_created) Log.Error("render texture " + Describe() + " could not be made");
        return _created;
    }

    internal override RlTexture GpuTexture => _gpu.Texture;

    /// <summary>
    /// Sends what follows into this target until <see cref="EndDrawing"/>. The projection is set so that
    /// the batch's vertices (x, window height − y, from screen points of a viewport of this texture's size)
    /// land at pixel (x, y) with the top row stored first. False when there is no target to draw into.
    /// </summary>
    internal bool BeginDrawing()
    {
        if (!EnsureUploaded()) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_gpu);
        var windowHeight = Window.Height;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, windowHeight - height, windowHeight, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        return true;
    }

    /// <summary>Ends <see cref="BeginDrawing"/>: what was queued is drawn and the screen is the target again.</summary>
    internal static void EndDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A new texture with this render texture's image (row 0 at the top, like every Texture2D), read back
    /// from the GPU. Null without a window; a target made only now reads back transparent black.
    /// </summary>
    public Texture2D? ReadPixels()
    {
        if (!EnsureUploaded()) return null;
        Rlgl.DrawRenderBatchActive();
        var result = new Texture2D(width, height) { name = name };
        unsafe
        {
            var data = Rlgl.ReadTexturePixels(_gpu.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
            if (data == null)
            {
                Log.Error("render texture " + Describe() + " could not be read back");
                return null;
            }
            try { result.WriteRegion(0, 0, width, height, new ReadOnlySpan<byte>(data, width * height * 4)); }
            finally { Raylib.MemFree(data); }
        }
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
