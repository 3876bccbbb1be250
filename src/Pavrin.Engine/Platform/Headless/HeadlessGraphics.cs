using System.Numerics;

namespace Engine;

/// <summary>
/// A GPU without a device. By default it keeps nothing: every create call returns <c>default</c>, so
/// textures stay on the CPU and render targets are never made. Made counting, it hands out handles that
/// stay live until destroyed (pixels still never leave the CPU), every program compiles, and it counts the
/// uploads, draw calls and quads it is asked for, so a headless test can check how a frame would be drawn.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    // Contexts of headless devices are negative, so no handle of a window's context (numbered from 1)
    // or of another headless device is taken for one of this device's.
    static int _devices;
    readonly int _context = -Interlocked.Increment(ref _devices);
    readonly bool _counting;
    readonly HashSet<uint> _live = new();
    uint _next;

    public HeadlessGraphics(bool counting = false) => _counting = counting;

    public bool keepsObjects => _counting;

    public bool IsLive(GpuHandle handle) => _counting && handle.context == _context && _live.Contains(handle.id);

    public long drawCalls { get; private set; }

    /// <summary>Quads in the draw calls counted.</summary>
    public long quadsDrawn { get; private set; }

    /// <summary>Textures the engine asked to upload or refresh (they stay on the CPU).</summary>
    public long textureRequests { get; private set; }

    GpuHandle Make()
    {
        if (!_counting) return default;
        var id = ++_next;
        _live.Add(id);
        return new GpuHandle(id, _context);
    }

    void Forget(GpuHandle handle)
    {
        if (handle.context == _context) _live.Remove(handle.id);
    }

    public GpuHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        textureRequests++;
        return Make();
    }

    public void UpdateTexture(GpuHandle texture, ReadOnlySpan<byte> rgba) => textureRequests++;

    public void DestroyTexture(GpuHandle texture) => Forget(texture);

    public GpuHandle CreateRenderTarget(int width, int height, out GpuHandle texture)
    {
        texture = Make();
        return Make();
    }

    public void DestroyRenderTarget(GpuHandle target) => Forget(target);

    public void BeginRenderTarget(GpuHandle target, int width, int height, int screenHeight) { }

    public void EndRenderTarget() { }

    /// <summary>Nothing was drawn anywhere: a live texture reads back transparent black.</summary>
    public bool ReadTexture(GpuHandle texture, int width, int height, Span<byte> rgba)
    {
        if (!IsLive(texture)) return false;
        rgba.Clear();
        return true;
    }

    public GpuHandle CompileShader(string vertex, string fragment, out string log)
    {
        log = _counting ? string.Empty : "no GPU in a headless run";
        return Make();
    }

    public int UniformLocation(GpuHandle program, string name) => -1;

    public void SetMainTextureLocation(GpuHandle program, int location) { }

    public void DestroyShader(GpuHandle program) => Forget(program);

    public void BeginShader(GpuHandle program) { }

    public void EndShader(int boundUnits) { }

    public void SetUniform(GpuHandle program, int location, float value) { }

    public void SetUniform(GpuHandle program, int location, int value) { }

    public void SetUniform(GpuHandle program, int location, Vector2 value) { }

    public void SetUniform(GpuHandle program, int location, Vector3 value) { }

    public void SetUniform(GpuHandle program, int location, Vector4 value) { }

    public void BindSampler(GpuHandle program, int unit, int location, GpuHandle texture) { }

    public void BeginQuads() { }

    public void EndQuads() { }

    public void UploadQuads(ReadOnlySpan<Quad> quads, float height) { }

    public void DrawQuads(int first, int count, GpuHandle texture)
    {
        if (count <= 0) return;
        drawCalls++;
        quadsDrawn += count;
    }

    public void DrawQuadsWithShader(ReadOnlySpan<Quad> quads, GpuHandle texture, float height)
    {
        if (quads.Length == 0) return;
        drawCalls++;
        quadsDrawn += quads.Length;
    }

    public void Clear(Rect pixels, Color color, int screenWidth, int screenHeight) { }
}
