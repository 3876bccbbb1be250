namespace Engine;

public sealed partial class RenderTexture
{
    /// <summary>Frames a released temporary render texture waits to be taken again before it is destroyed.</summary>
    public const int TemporaryIdleFrames = 3;

    static HashSet<RenderTexture> Lent => EngineContext.current.renderTextures.lent;
    static List<(RenderTexture rt, int releasedFrame)> Idle => EngineContext.current.renderTextures.idle;

    /// <summary>The temporary render textures of one engine context.</summary>
    internal sealed class Pool
    {
        public readonly HashSet<RenderTexture> lent = new();
        public readonly List<(RenderTexture rt, int releasedFrame)> idle = new();
    }

    /// <summary>
    /// A render texture of that size for a while: one released earlier is taken again when there is one,
    /// else a new one is made. Give it back with <see cref="ReleaseTemporary"/>; its image is not cleared.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is 0 or less.</exception>
    [ScriptMember]
    public static RenderTexture GetTemporary(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        SweepPool();
        for (var i = 0; i < Idle.Count; i++)
        {
            var rt = Idle[i].rt;
            if (rt.width != width || rt.height != height) continue;
            Idle.RemoveAt(i);
            Lent.Add(rt);
            return rt;
        }
        var made = new RenderTexture(width, height) { name = "Temporary " + width + "x" + height };
        Lent.Add(made);
        return made;
    }

    /// <summary>
    /// Gives a temporary render texture back to the pool; one not taken again within
    /// <see cref="TemporaryIdleFrames"/> frames is destroyed. A texture released twice, or one that did
    /// not come from <see cref="GetTemporary"/>, is a warning and left as it is.
    /// </summary>
    [ScriptMember]
    public static void ReleaseTemporary(RenderTexture temp)
    {
        ArgumentNullException.ThrowIfNull(temp);
        if (!Lent.Remove(temp))
        {
            var why = Idle.Exists(e => e.rt == temp) ? "was already released" : "is not a temporary render texture";
            Log.Warning("ReleaseTemporary: render texture " + temp.Describe() + " " + why + "; ignored");
            return;
        }
        if (!temp.isDestroyed) Idle.Add((temp, Time.frameCount));
        SweepPool();
    }

    /// <summary>Destroys the released temporaries that waited too long; also run by the batch once a frame.</summary>
    internal static void SweepPool()
    {
        var now = Time.frameCount;
        for (var i = Idle.Count - 1; i >= 0; i--)
        {
            if (now - Idle[i].releasedFrame <= TemporaryIdleFrames) continue;
            var rt = Idle[i].rt;
            Idle.RemoveAt(i);
            EngineObject.DestroyImmediate(rt);
        }
    }

    /// <summary>Destroys every pooled render texture, lent or idle (a fresh engine starts with none).</summary>
    internal static void ResetPool()
    {
        var all = Lent.Concat(Idle.Select(e => e.rt)).ToArray();
        Lent.Clear();
        Idle.Clear();
        foreach (var rt in all) EngineObject.DestroyImmediate(rt);
    }

    static void ForgetInPool(RenderTexture rt)
    {
        Lent.Remove(rt);
        Idle.RemoveAll(e => e.rt == rt);
    }
}
