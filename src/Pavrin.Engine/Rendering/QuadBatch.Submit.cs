using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

public static partial class QuadBatch
{
    /// <summary>Sends the collected quads to rlgl; window only (the render hook's thread and frame).</summary>
    static void Submit()
    {
        if (!Window.IsOpen) return;
        var quads = Quads.AsSpan();
        var height = Window.Height;
        var calls = 0;
        // The quads come in either winding (mirrored rectangles, radial fills); none may be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var pass in Passes)
            {
                if (pass.camera != null) Clear(pass.camera);
                uint bound = uint.MaxValue;
                var open = false;
                for (var i = pass.start; i < pass.start + pass.count; i++)
                {
                    ref readonly var q = ref quads[i];
                    var tex = q.texture ?? Graphic.whiteTexture;
                    if (!tex.EnsureUploaded()) continue;
                    var id = tex.GpuTexture.Id;
                    if (id != bound)
                    {
                        if (open) Rlgl.End();
                        Rlgl.SetTexture(id);
                        Rlgl.Begin(DrawMode.Quads);
                        open = true;
                        bound = id;
                        calls++;
                    }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(q.color.r, q.color.g, q.color.b, q.color.a);
                    Vertex(q.v0, height);
                    Vertex(q.v1, height);
                    Vertex(q.v2, height);
                    Vertex(q.v3, height);
                }
                if (open) Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally { Rlgl.EnableBackfaceCulling(); }
        lastFrameDrawCalls = calls;
    }

    // Our screen space has y up and images have v up; raylib's has both down.
    static void Vertex(in QuadVertex v, int height)
    {
        Rlgl.TexCoord2f(v.uv.X, 1 - v.uv.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    static void Clear(Camera cam)
    {
        if (cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) return;
        var (r, g, b, _) = cam.backgroundColor.ToBytes();
        var px = cam.pixelRect;
        if (px.x <= 0 && px.y <= 0 && px.width >= Window.Width && px.height >= Window.Height)
            Raylib.ClearBackground(new RlColor(r, g, b, (byte)255));
        else
            Raylib.DrawRectangle((int)px.x, (int)(Window.Height - px.yMax), (int)px.width, (int)px.height, new RlColor(r, g, b, (byte)255));
    }
}
