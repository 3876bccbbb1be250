using System.Numerics;

namespace Engine;

/// <summary>
/// A GPU that keeps nothing: every create call returns <c>default</c>, so textures stay on the CPU and
/// render targets are never made; draw requests are counted and dropped.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    public bool keepsObjects => false;

    public bool IsLive(GpuHandle handle) => false;

    public long drawCalls { get; private set; }

    /// <summary>Textures the engine asked to upload (and kept on the CPU).</summary>
    public long textureRequests { get; private set; }

    public GpuHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        textureRequests++;
        return default;
    }

    public void UpdateTexture(GpuHandle texture, ReadOnlySpan<byte> rgba) { }

    public void DestroyTexture(GpuHandle texture) { }

    public GpuHandle CreateRenderTarget(int width, int height, out GpuHandle texture)
    {
        texture = default;
        return default;
    }

    public void DestroyRenderTarget(GpuHandle target) { }

    public void BeginRenderTarget(GpuHandle target, int width, int height, int screenHeight) { }

    public void EndRenderTarget() { }

    public bool ReadTexture(GpuHandle texture, int width, int height, Span<byte> rgba) => false;

    public GpuHandle CompileShader(string vertex, string fragment, out string log)
    {
        log = "no GPU in a headless run";
        return default;
    }

    public int UniformLocation(GpuHandle program, string name) => -1;

    public void SetMainTextureLocation(GpuHandle program, int location) { }

    public void DestroyShader(GpuHandle program) { }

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
        if (count > 0) drawCalls++;
    }

    public void DrawQuadsWithShader(ReadOnlySpan<Quad> quads, GpuHandle texture, float height)
    {
        if (quads.Length > 0) drawCalls++;
    }

    public void Clear(Rect pixels, Color color, int screenWidth, int screenHeight) { }
}
