using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

// Quads: runs of the default program are drawn from the batch's own vertex buffer (QuadVertexBuffer),
// runs with a material's program through rlgl's immediate batch.
internal sealed unsafe partial class RaylibGraphics
{
    public void BeginQuads()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void EndQuads()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void UploadQuads(ReadOnlySpan<Quad> quads, float height) => QuadVertexBuffer.Upload(quads, height, _context);

    public void DrawQuads(int first, int count, GpuHandle texture)
    {
        if (count <= 0) return;
        drawCalls++;
        // Earlier work queued in rlgl (a camera's clearing rectangle) goes first.
        Rlgl.DrawRenderBatchActive();
        QuadVertexBuffer.Draw(first, count, texture.id);
    }

    public void DrawQuadsWithShader(ReadOnlySpan<Quad> quads, GpuHandle texture, float height)
    {
        if (quads.Length == 0) return;
        drawCalls++;
        // The material's program is rlgl's current one: its batch draws the run.
        Rlgl.SetTexture(texture.id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(q.color.r, q.color.g, q.color.b, q.color.a);
            Vertex(q.v0, height);
            Vertex(q.v1, height);
            Vertex(q.v2, height);
            Vertex(q.v3, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Our screen space has y up and images have v up; raylib's has both down.
    static void Vertex(in QuadVertex v, float height)
    {
        Rlgl.TexCoord2f(v.uv.X, 1 - v.uv.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    public void Clear(Rect px, Color color, int screenWidth, int screenHeight)
    {
        var (r, g, b, _) = color.ToBytes();
        var c = new RlColor(r, g, b, (byte)255);
        if (px.x <= 0 && px.y <= 0 && px.width >= screenWidth && px.height >= screenHeight)
            ColorClear.Clear(c);
        else
            Raylib.DrawRectangle((int)px.x, (int)(screenHeight - px.yMax), (int)px.width, (int)px.height, c);
    }
}
