// The batch's own vertex buffers: the frame's quads are written straight into one pinned array (four
// vertices each, in the quad list's order), uploaded in one call, and drawn run by run, each run a few GL
// calls however many quads it holds. The same vertices and indices as rlgl's own batch, and a shader of its
// own that computes what raylib's default one does without its diffuse colour (always white here, so the
// pixels are the same): texture × vertex colour. Software GL (llvmpipe) shades that one with about a fifth
// less CPU per pixel than the default one (bench/Pavrin.Bench.UI). Depends on Raylib-cs's rlgl
// bindings and the window's GL context (its number). Window only, render hook thread.
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

internal static unsafe class QuadVertexBuffer
{
    /// <summary>A vertex as the shader reads it: position (raylib's pixels, y down), texture
    /// coordinate (v down) and colour (RGBA, normalised bytes). 20 bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct GpuVertex
    {
        public float x, y, u, v;
        public byte r, g, b, a;
    }

    const int Stride = 20;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>The indices are 16-bit (rlgl draws elements as unsigned shorts): a draw call reaches 65,536
    /// vertices at most, so longer runs are drawn in pieces of this many quads.</summary>
    const int QuadsPerDraw = 16384;

    /// <summary>Buffers written in turn, one per frame, so a frame never waits for the GPU to let go of
    /// the buffer the frame before drew from.</summary>
    const int Slots = 3;

    static GpuVertex[] _vertices = GC.AllocateArray<GpuVertex>(4 * 1024, pinned: true);
    static readonly uint[] Vaos = new uint[Slots];
    static readonly uint[] Vbos = new uint[Slots];
    static readonly int[] Capacity = new int[Slots]; // in quads
    static uint _indices;
    /// <summary>The batch's shader in the current GL context (raylib gives its default one back when this one
    /// does not compile, whose diffuse colour is white by default: the same pixels either way).</summary>
    static Raylib_cs.Shader _shader;

    // raylib's default vertex stage, and its fragment stage without the diffuse colour.

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;
    static int _slot;
    static int _session = -1;

    /// <summary>Writes the vertices of <paramref name="quads"/> (our screen space: y up, v up) in raylib's
    /// space for a target <paramref name="height"/> pixels high and uploads them into this frame's buffer.
    /// Quad i's vertices are 4i to 4i + 3, so runs of the list are ranges of the buffer.</summary>
    public static void Upload(ReadOnlySpan<Quad> quads, float height, int context)
    {
        EnsureSession(context);
        var n = quads.Length;
        if (n == 0) return;
        if (_vertices.Length < n * 4)
            _vertices = GC.AllocateArray<GpuVertex>(Math.Max(n * 4, _vertices.Length * 2), pinned: true);
        var dst = _vertices;
        for (var i = 0; i < n; i++)
        {
            ref readonly var q = ref quads[i];
            var k = i * 4;
            Put(ref dst[k], q.v0, height, q.color);
            Put(ref dst[k + 1], q.v1, height, q.color);
            Put(ref dst[k + 2], q.v2, height, q.color);
            Put(ref dst[k + 3], q.v3, height, q.color);
        }
        _slot = (_slot + 1) % Slots;
        if (Capacity[_slot] < n)
        {
            if (Vbos[_slot] != 0) Rlgl.UnloadVertexBuffer(Vbos[_slot]);
            var room = Math.Max(n, dst.Length / 4);
            Vbos[_slot] = Rlgl.LoadVertexBuffer(null, room * 4 * Stride, true);
            Capacity[_slot] = room;
        }
        fixed (GpuVertex* data = dst) Rlgl.UpdateVertexBuffer(Vbos[_slot], data, n * 4 * Stride, 0);
    }

    static void Put(ref GpuVertex d, in QuadVertex v, float height, (byte r, byte g, byte b, byte a) c)
    {
        d.x = v.position.X;
        d.y = height - v.position.Y;
        d.u = v.uv.X;
        d.v = 1 - v.uv.Y;
        d.r = c.r;
        d.g = c.g;
        d.b = c.b;
        d.a = c.a;
    }

    /// <summary>Draws quads [<paramref name="first"/>, first + <paramref name="count"/>) of the last upload
    /// with the texture <paramref name="textureId"/>, the batch's shader and the current matrices,
    /// blend mode and target. rlgl's own batch must have been drawn before (it may hold earlier work).</summary>
    public static void Draw(int first, int count, uint textureId)
    {
        if (count <= 0) return;
        var locs = _shader.Locs;
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(Vaos[_slot]);
        Rlgl.EnableVertexBuffer(Vbos[_slot]);
        for (var start = first; start < first + count; start += QuadsPerDraw)
        {
            var quads = Math.Min(QuadsPerDraw, first + count - start);
            // The attributes point at the piece's first vertex, so the shared indices 0.. fit every piece.
            var at = start * 4 * Stride;
            Rlgl.SetVertexAttribute(position, 2, GlFloat, false, Stride, at);
            Rlgl.SetVertexAttribute(texcoord, 2, GlFloat, false, Stride, at + 8);
            Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, Stride, at + 16);
            Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Makes the vertex arrays and the index buffer in the current window; those of an earlier
    /// window died with its GL context.</summary>
    static void EnsureSession(int context)
    {
        if (_session == context) return;
        _session = context;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var locs = _shader.Locs;
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        // Every quad is the triangles (0, 1, 2) and (0, 2, 3) of its corners, as rlgl draws its quads.
        var indices = new ushort[QuadsPerDraw * 6];
        for (var q = 0; q < QuadsPerDraw; q++)
        {
            var k = q * 6;
            var v = (ushort)(q * 4);
            indices[k] = v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = v;
            indices[k + 4] = (ushort)(v + 2);
            indices[k + 5] = (ushort)(v + 3);
        }
        for (var s = 0; s < Slots; s++)
        {
            Vaos[s] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vaos[s]);
            if (s == 0)
                fixed (ushort* data = indices) _indices = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
            else Rlgl.EnableVertexBufferElement(_indices);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.EnableVertexAttribute(texcoord);
            Rlgl.EnableVertexAttribute(color);
            Rlgl.DisableVertexArray();
            Vbos[s] = 0;
            Capacity[s] = 0;
        }
    }
}
