using System.Numerics;

namespace Engine;

/// <summary>
/// The GPU as the engine uses it: textures (RGBA32, row 0 at the top), render targets, shader programs
/// with their uniforms, and quads drawn in runs. Vertices are the engine's screen points (y up) of a
/// target <c>height</c> pixels high; the device turns them into its own space. Every call is made on
/// the main thread inside a presented frame, except the create/destroy calls, which may come at any
/// time. A device that keeps no GPU objects (headless) returns <c>default</c> handles from the create
/// calls, so textures stay on the CPU and nothing is drawn; it still counts what it was asked to do.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>False for a device that keeps no GPU objects: its create calls return <c>default</c> and that
    /// is no failure (textures then stay on the CPU).</summary>
    bool keepsObjects { get; }

    /// <summary>True while the object exists in the device's current context.</summary>
    bool IsLive(GpuHandle handle);

    /// <summary>Draw calls made since the device was made (headless: runs asked for).</summary>
    long drawCalls { get; }

    GpuHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void UpdateTexture(GpuHandle texture, ReadOnlySpan<byte> rgba);

    /// <summary>Frees the texture if it is live; one of an ended context is forgotten, never freed.</summary>
    void DestroyTexture(GpuHandle texture);

    /// <summary>A render target of that size; <paramref name="texture"/> is its colour image.</summary>
    GpuHandle CreateRenderTarget(int width, int height, out GpuHandle texture);

    void DestroyRenderTarget(GpuHandle target);

    /// <summary>Sends what follows into <paramref name="target"/> until <see cref="EndRenderTarget"/>, with a
    /// projection that puts vertices of a viewport of the target's size, in a screen
    /// <paramref name="screenHeight"/> high, at the target's pixels, top row first.</summary>
    void BeginRenderTarget(GpuHandle target, int width, int height, int screenHeight);

    void EndRenderTarget();

    /// <summary>Reads a texture's pixels back into <paramref name="rgba"/> (width × height × 4 bytes); false when it cannot.</summary>
    bool ReadTexture(GpuHandle texture, int width, int height, Span<byte> rgba);

    /// <summary>Compiles a program; <c>default</c>, with the compiler's words in <paramref name="log"/>, when it does not.</summary>
    GpuHandle CompileShader(string vertex, string fragment, out string log);

    /// <summary>The location of a uniform of the program, -1 when the program does not use it.</summary>
    int UniformLocation(GpuHandle program, string name);

    /// <summary>Tells the device which sampler uniform takes the quad's own texture (unit 0); -1: none.</summary>
    void SetMainTextureLocation(GpuHandle program, int location);

    void DestroyShader(GpuHandle program);

    /// <summary>Draws the quads after this with <paramref name="program"/> until <see cref="EndShader"/>.</summary>
    void BeginShader(GpuHandle program);

    /// <summary>Back to the default program; texture units 1 to <paramref name="boundUnits"/> are unbound.</summary>
    void EndShader(int boundUnits);

    void SetUniform(GpuHandle program, int location, float value);

    void SetUniform(GpuHandle program, int location, int value);

    void SetUniform(GpuHandle program, int location, Vector2 value);

    void SetUniform(GpuHandle program, int location, Vector3 value);

    void SetUniform(GpuHandle program, int location, Vector4 value);

    /// <summary>Binds <paramref name="texture"/> to texture unit <paramref name="unit"/> (1 and up) for the sampler at <paramref name="location"/>.</summary>
    void BindSampler(GpuHandle program, int unit, int location, GpuHandle texture);

    /// <summary>Starts drawing quads: earlier queued work is drawn, culling is off (quads come in either winding).</summary>
    void BeginQuads();

    void EndQuads();

    /// <summary>Uploads the frame's quads once; runs of them are then drawn by index with <see cref="DrawQuads"/>.</summary>
    void UploadQuads(ReadOnlySpan<Quad> quads, float height);

    /// <summary>Draws quads [first, first + count) of the last upload with <paramref name="texture"/> and the default program.</summary>
    void DrawQuads(int first, int count, GpuHandle texture);

    /// <summary>Draws <paramref name="quads"/> one by one with <paramref name="texture"/> and the program made
    /// current by <see cref="BeginShader"/>.</summary>
    void DrawQuadsWithShader(ReadOnlySpan<Quad> quads, GpuHandle texture, float height);

    /// <summary>Clears the pixel rectangle (origin bottom-left) of a screen <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/> to an opaque colour; the whole target when it covers the screen.</summary>
    void Clear(Rect pixels, Color color, int screenWidth, int screenHeight);
}
