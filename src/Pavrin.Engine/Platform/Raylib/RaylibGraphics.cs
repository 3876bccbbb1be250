// The GPU through raylib and rlgl: textures, render targets and shader programs of one window's GL
// context. Handles carry the context number; a handle of a closed window is never freed, since its id
// may name another object of the window open now. Quads are in RaylibGraphics.Quads.cs.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Engine;

internal sealed unsafe partial class RaylibGraphics : IGraphicsDevice
{
    /// <summary>
    /// Static because the native log callback has no instance to reach; set only while
    /// CompileShader runs.
    /// </summary>
    static StringBuilder? _capture;
    readonly int _context;
    /// <summary>
    /// A handle carries just an id, while raylib's unload and update calls take the whole struct,
    /// so the structs are kept here by id. An entry also marks an object not yet destroyed.
    /// </summary>
    readonly Dictionary<uint, RlShader> _shaders = new();
    /// <summary>
    /// The colour texture of a target is not listed in _textures, so UpdateTexture and
    /// DestroyTexture ignore it; it goes with its target.
    /// </summary>
    readonly Dictionary<uint, RenderTexture2D> _targets = new();
    readonly Dictionary<uint, Raylib_cs.Texture2D> _textures = new();
    bool _closed;

    public RaylibGraphics(int context) => _context = context;

    public long drawCalls { get; private set; }

    public bool keepsObjects => !_closed;

    /// <summary>
    /// Checks the window, not whether the object was destroyed; the dictionary lookups do that. A
    /// handle with id 5 from context 1 is not live in context 2, even if id 5 exists there.
    /// </summary>
    public bool IsLive(GpuHandle handle) => !_closed && handle.id != 0 && handle.context == _context;

    /// <summary>The window is closing: its context takes every object along.</summary>
    public void Close()
    {
        // No GL object is freed one by one; from here on IsLive is false, so later destroy calls
        // do nothing.
        _closed = true;
        _shaders.Clear();
        _targets.Clear();
        _textures.Clear();
    }

    public GpuHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (_closed) return default;
        fixed (byte* data = rgba)
        {
            // The image only borrows the caller's pinned pixels for the upload, so it must not be
            // unloaded. The span must hold width × height × 4 bytes.
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(texture)) return default;
            _textures[texture.Id] = texture;
            return new GpuHandle(texture.Id, _context);
        }
    }

    public void UpdateTexture(GpuHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!IsLive(texture) || !_textures.TryGetValue(texture.id, out var t)) return;
        fixed (byte* data = rgba) Raylib.UpdateTexture(t, data);
    }

    public void DestroyTexture(GpuHandle texture)
    {
        // Removing the entry first makes a second destroy of the same handle a no-op.
        if (IsLive(texture) && _textures.Remove(texture.id, out var t)) Raylib.UnloadTexture(t);
    }

    public GpuHandle CreateRenderTarget(int width, int height, out GpuHandle texture)
    {
        texture = default;
        if (_closed) return default;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target)) return default;
        _targets[target.Id] = target;
        texture = new GpuHandle(target.Texture.Id, _context);
        return new GpuHandle(target.Id, _context);
    }

    public void DestroyRenderTarget(GpuHandle target)
    {
        if (!IsLive(target) || !_targets.Remove(target.id, out var rt)) return;
        Raylib.UnloadRenderTexture(rt);
    }

    public void BeginRenderTarget(GpuHandle target, int width, int height, int screenHeight)
    {
        if (!IsLive(target) || !_targets.TryGetValue(target.id, out var rt)) return;
        // Quads still queued belong to the previous target and must be drawn before the switch.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Quads keep their screen coordinates, flipped as screenHeight - y. With a screen 720 high
        // and a target 200 high, the range is 520 to 720: our y = 200 maps to 520, the first
        // texture row, and y = 0 to 720, the last. The target is thus stored top row first, like
        // an uploaded image.
        Rlgl.Ortho(0, width, screenHeight - height, screenHeight, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void EndRenderTarget()
    {
        // Draws what is still queued while the target is bound; afterwards it would land
        // elsewhere.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    public bool ReadTexture(GpuHandle texture, int width, int height, Span<byte> rgba)
    {
        // No lookup in _textures, so the colour texture of a render target can be read as well.
        if (!IsLive(texture)) return false;
        // Queued quads may still be meant for this texture; drawing them first puts them in the
        // pixels read.
        Rlgl.DrawRenderBatchActive();
        var data = Rlgl.ReadTexturePixels(texture.id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return false;
        try { new ReadOnlySpan<byte>(data, width * height * 4).CopyTo(rgba); }
        finally { Raylib.MemFree(data); }
        return true;
    }

    public GpuHandle CompileShader(string vertex, string fragment, out string log)
    {
        log = string.Empty;
        if (_closed) return default;
        // Compile errors reach us only as raylib log lines, so the callback gathers them here. The
        // builder must exist before the callback is installed, and the callback is removed before
        // the builder is dropped.
        _capture = new StringBuilder();
        Raylib.SetTraceLogCallback(&Capture);
        RlShader program;
        try
        {
            program = Raylib.LoadShaderFromMemory(vertex, fragment);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            log = _capture.ToString();
            _capture = null;
        }
        // raylib answers a failed compile with its default program, which would otherwise pass for
        // success.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault()) return default;
        _shaders[program.Id] = program;
        return new GpuHandle(program.Id, _context);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Capture(int level, sbyte* text, sbyte* args)
    {
        // Lines below warning level are left out, so the log holds problems rather than routine
        // load messages.
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            _capture?.Append(Logging.GetLogMessage((IntPtr)text, (IntPtr)args)).Append('\n');
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a line lost from a failure report is the lesser harm.
        }
    }

    /// <summary>
    /// A dead or unknown program gives -1, the same answer as a uniform that does not exist.
    /// </summary>
    public int UniformLocation(GpuHandle program, string name) =>
        IsLive(program) && _shaders.TryGetValue(program.id, out var s) ? Raylib.GetShaderLocation(s, name) : -1;

    /// <summary>
    /// The struct looked up is a copy, but Locs points to native memory, so the write reaches the
    /// stored program too.
    /// </summary>
    public void SetMainTextureLocation(GpuHandle program, int location)
    {
        // raylib's batch binds the quad's texture to unit 0 and tells the sampler at this slot so.
        if (IsLive(program) && _shaders.TryGetValue(program.id, out var s) && s.Locs != null)
            s.Locs[(int)ShaderLocationIndex.MapAlbedo] = location;
    }

    public void DestroyShader(GpuHandle program)
    {
        if (IsLive(program) && _shaders.Remove(program.id, out var s)) Raylib.UnloadShader(s);
    }

    public void BeginShader(GpuHandle program)
    {
        if (!IsLive(program) || !_shaders.TryGetValue(program.id, out var s)) return;
        // Quads queued so far are drawn with the program and values they were queued under.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(s);
    }

    /// <summary>
    /// Draws the run while its program and samplers are still bound, then clears units 1 to
    /// boundUnits: with 2, units 1 and 2. Unit 0 is left to the batch and made active again, as
    /// later texture calls expect.
    /// </summary>
    public void EndShader(int boundUnits)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        for (var unit = 1; unit <= boundUnits; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        if (boundUnits > 0) Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// An unknown id gives a zeroed struct instead of throwing.
    /// </summary>
    RlShader ShaderOf(GpuHandle program) => _shaders.TryGetValue(program.id, out var s) ? s : default;

    /// <summary>
    /// Values are set at once, not queued with the quads, so they must come after BeginShader,
    /// whose flush draws the quads that still need the old ones.
    /// </summary>
    public void SetUniform(GpuHandle program, int location, float value) =>
        Raylib.SetShaderValue(ShaderOf(program), location, value, ShaderUniformDataType.Float);

    public void SetUniform(GpuHandle program, int location, int value) =>
        Raylib.SetShaderValue(ShaderOf(program), location, value, ShaderUniformDataType.Int);

    public void SetUniform(GpuHandle program, int location, Vector2 value) =>
        Raylib.SetShaderValue(ShaderOf(program), location, value, ShaderUniformDataType.Vec2);

    public void SetUniform(GpuHandle program, int location, Vector3 value) =>
        Raylib.SetShaderValue(ShaderOf(program), location, value, ShaderUniformDataType.Vec3);

    public void SetUniform(GpuHandle program, int location, Vector4 value) =>
        Raylib.SetShaderValue(ShaderOf(program), location, value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Units start at 1, since unit 0 holds the quad's own texture. EndShader unbinds them and
    /// needs the highest unit used.
    /// </summary>
    public void BindSampler(GpuHandle program, int unit, int location, GpuHandle texture)
    {
        // Bound here for the whole run, and also handed to raylib's batch, which binds its extra textures
        // to the same units (1 + slot, slots filled in order after the flush in BeginShader) when it draws.
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture.id);
        Raylib.SetShaderValue(ShaderOf(program), location, unit, ShaderUniformDataType.Int);
        Rlgl.SetUniformSampler(location, texture.id);
        Rlgl.ActiveTextureSlot(0);
    }
}
