using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

public static partial class QuadBatch
{
    /// <summary>Sends the collected quads to the GPU; window only (the render hook's thread and frame).
    /// Every quad's vertices go into the batch's vertex buffer in one upload; a run of quads that share a
    /// texture and the default shader is one draw from it. A run with a material is drawn through rlgl's
    /// batch between <see cref="ShaderBinding.Begin"/> and <see cref="ShaderBinding.End"/>.</summary>
    static void Submit()
    {
        if (!Window.IsOpen) return;
        var quads = Quads.AsSpan();
        var height = Window.Height;
        _calls = 0;
        _drawTicks = 0;
        // The quads come in either winding (mirrored rectangles, radial fills); none may be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            QuadVertexBuffer.Upload(quads, height);
            foreach (var pass in Passes)
            {
                if (!BeginPass(pass.camera, out var intoTarget)) continue;
                if (pass.camera != null) Clear(pass.camera);
                Material? shaded = null;
                var run = new Run(0, 0, 0, null);
                Texture? lastTexture = null;
                uint lastId = 0;
                var lastOk = false;
                for (var i = pass.start; i < pass.start + pass.count; i++)
                {
                    ref readonly var q = ref quads[i];
                    // Neighbours mostly share a texture: look it up once per change.
                    if (i == pass.start || !ReferenceEquals(q.texture, lastTexture))
                    {
                        lastTexture = q.texture;
                        var tex = q.texture ?? Graphic.whiteTexture;
                        lastOk = tex.EnsureUploaded();
                        lastId = lastOk ? tex.GpuTexture.Id : 0;
                    }
                    if (run.count > 0 && lastOk && run.textureId == lastId && run.material == q.material)
                    {
                        run = run with { count = run.count + 1 };
                        continue;
                    }
                    DrawRun(quads, run, height, ref shaded);
                    // A quad whose texture cannot be drawn is left out; the run after it starts anew.
                    run = lastOk ? new Run(i, 1, lastId, q.material) : new Run(0, 0, 0, null);
                }
                DrawRun(quads, run, height, ref shaded);
                ShaderBinding.End();
                Rlgl.SetTexture(0);
                EndPass(intoTarget);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally { Rlgl.EnableBackfaceCulling(); }
        lastFrameDrawCalls = _calls;
        lastFrameDrawCallTime = Stopwatch.GetElapsedTime(0, _drawTicks);
    }

    /// <summary>Quads [start, start + count) of the list, drawn together: one texture, one material.</summary>
    readonly record struct Run(int start, int count, uint textureId, Material? material);

    static long _drawTicks;
    static int _calls;

    /// <summary>Main-thread time the last submitted frame spent in the draw calls of the batch's vertex
    /// buffer: the GL driver's work on the vertices, which on software GL is most of the drawing's CPU
    /// cost (zero without a window; runs with a material are drawn by rlgl and not counted).</summary>
    public static TimeSpan lastFrameDrawCallTime { get; private set; }

    static void DrawRun(ReadOnlySpan<Quad> quads, Run run, int height, ref Material? shaded)
    {
        if (run.count == 0) return;
        _calls++;
        if (run.material != shaded)
        {
            ShaderBinding.End();
            ShaderBinding.Begin(run.material);
            shaded = run.material;
        }
        if (run.material == null)
        {
            var t0 = Stopwatch.GetTimestamp();
            // Earlier work queued in rlgl (a camera's clearing rectangle) goes first.
            Rlgl.DrawRenderBatchActive();
            QuadVertexBuffer.Draw(run.start, run.count, run.textureId);
            _drawTicks += Stopwatch.GetTimestamp() - t0;
            return;
        }
        // The material's shader is rlgl's current one now: its batch draws the run.
        Rlgl.SetTexture(run.textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = run.start; i < run.start + run.count; i++)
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
