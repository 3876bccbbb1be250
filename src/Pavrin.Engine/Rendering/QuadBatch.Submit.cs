using System.Diagnostics;

namespace Engine;

public static partial class QuadBatch
{
    /// <summary>Sends the collected quads to the platform's graphics device (the render hook's thread and
    /// frame). Every quad's vertices go up in one upload; a run of quads that share a texture and the
    /// default shader is one draw of it. A run with a material is drawn with the material's program
    /// between <see cref="ShaderBinding.Begin"/> and <see cref="ShaderBinding.End"/>.</summary>
    static void Submit()
    {
        var gpu = Platform.current.graphics;
        var quads = Quads.AsSpan();
        var height = Window.Height;
        _calls = 0;
        _drawTicks = 0;
        // The quads come in either winding (mirrored rectangles, radial fills); none may be culled.
        gpu.BeginQuads();
        try
        {
            gpu.UploadQuads(quads, height);
            foreach (var pass in Passes)
            {
                if (!BeginPass(pass, out var intoTarget)) continue;
                if (pass.camera != null) Clear(gpu, pass.camera);
                Material? shaded = null;
                var run = new Run(0, 0, default, null);
                Texture? lastTexture = null;
                var lastId = default(GpuHandle);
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
                        lastId = lastOk ? tex.GpuTexture : default;
                    }
                    if (run.count > 0 && lastOk && run.texture == lastId && run.material == q.material)
                    {
                        run = run with { count = run.count + 1 };
                        continue;
                    }
                    DrawRun(gpu, quads, run, height, ref shaded);
                    // A quad whose texture cannot be drawn is left out; the run after it starts anew.
                    run = lastOk ? new Run(i, 1, lastId, q.material) : new Run(0, 0, default, null);
                }
                DrawRun(gpu, quads, run, height, ref shaded);
                ShaderBinding.End();
                EndPass(intoTarget);
            }
        }
        finally { gpu.EndQuads(); }
        lastFrameDrawCalls = _calls;
        lastFrameDrawCallTime = Stopwatch.GetElapsedTime(0, _drawTicks);
    }

    /// <summary>Quads [start, start + count) of the list, drawn together: one texture, one material.</summary>
    readonly record struct Run(int start, int count, GpuHandle texture, Material? material);

    static long _drawTicks { get => S.drawTicks; set => S.drawTicks = value; }
    static int _calls { get => S.calls; set => S.calls = value; }

    /// <summary>Main-thread time the last submitted frame spent in the draw calls of the batch's vertex
    /// buffer: the GL driver's work on the vertices, which on software GL is most of the drawing's CPU
    /// cost (zero without a window; runs with a material are drawn by rlgl and not counted).</summary>
    public static TimeSpan lastFrameDrawCallTime { get => S.lastFrameDrawCallTime; private set => S.lastFrameDrawCallTime = value; }

    static void DrawRun(IGraphicsDevice gpu, ReadOnlySpan<Quad> quads, Run run, int height, ref Material? shaded)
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
            gpu.DrawQuads(run.start, run.count, run.texture);
            _drawTicks += Stopwatch.GetTimestamp() - t0;
            return;
        }
        gpu.DrawQuadsWithShader(quads.Slice(run.start, run.count), run.texture, height);
    }

    static void Clear(IGraphicsDevice gpu, Camera cam)
    {
        if (cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) return;
        gpu.Clear(cam.pixelRect, cam.backgroundColor, Window.Width, Window.Height);
    }
}
