/*
 * Exercises RenderTexture on the headless engine, where it has a size but no pixels, and the pool
 * behind GetTemporary and ReleaseTemporary. A released texture waits in the pool until a request
 * of the same size takes it, too many idle frames pass or it is destroyed. A wrong release is
 * reported as a warning in the fixture's logged list, while a size below 1 throws.
 */
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Render textures without a window, and the pool of temporary ones.</summary>
public class RenderTextureTests : EngineFixture
{
    [Fact]
    public void HeadlessARenderTextureIsItsSizeAndNothingElse()
    {
        var rt = new RenderTexture(64, 32);

        Assert.Equal((64, 32), (rt.width, rt.height));
        Assert.False(rt.Create());
        Assert.False(rt.isCreated);
        Assert.Null(rt.ReadPixels());
        rt.Release();
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(8, -1));
    }

    [Fact]
    public void AReleasedTemporaryIsTakenAgainForTheSameSizeOnly()
    {
        var a = RenderTexture.GetTemporary(32, 32);
        var b = RenderTexture.GetTemporary(32, 32);
        Assert.NotSame(a, b);

        RenderTexture.ReleaseTemporary(a);
        var other = RenderTexture.GetTemporary(32, 16);
        Assert.NotSame(a, other);
        Assert.Same(a, RenderTexture.GetTemporary(32, 32));
        // The other 32×32 texture is still held and the first has just been taken again, so the
        // pool has nothing of this size and a new one is made.
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 32));
        Assert.DoesNotContain(logged, l => l.type != LogType.Info);
    }

    /// <summary>
    /// Both sides of the limit: after exactly TemporaryIdleFrames frames the texture is still
    /// there, one frame more and it is gone.
    /// </summary>
    [Theory]
    [InlineData(RenderTexture.TemporaryIdleFrames, false)]
    [InlineData(RenderTexture.TemporaryIdleFrames + 1, true)]
    public void ATemporaryNotTakenAgainForAFewFramesIsDestroyed(int frames, bool destroyed)
    {
        var rt = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(rt);

        Frames(frames);
        // A different size is asked for so that this call does not take rt itself.
        var other = RenderTexture.GetTemporary(8, 8); // any use of the pool sweeps it

        Assert.Equal(destroyed, rt.isDestroyed);
        Assert.Equal(!destroyed, ReferenceEquals(rt, RenderTexture.GetTemporary(16, 16)));
        Assert.False(other.isDestroyed);
    }

    [Fact]
    public void ReleasingTwiceOrReleasingAnOrdinaryOneIsIgnoredWithAWarning()
    {
        var rt = RenderTexture.GetTemporary(32, 32);
        RenderTexture.ReleaseTemporary(rt);
        RenderTexture.ReleaseTemporary(rt);
        RenderTexture.ReleaseTemporary(new RenderTexture(32, 32) { name = "Mine" });

        Assert.Equal(2, logged.Count(l => l.type == LogType.Warning));
        Assert.Contains(logged, l => l.text.Contains("already released"));
        Assert.Contains(logged, l => l.text.Contains("\"Mine\"") && l.text.Contains("not a temporary"));
        // Pooled once: it is handed out once, then a new one is made.
        Assert.Same(rt, RenderTexture.GetTemporary(32, 32));
        Assert.NotSame(rt, RenderTexture.GetTemporary(32, 32));
    }

    [Fact]
    public void ADestroyedTemporaryLeavesThePool()
    {
        var rt = RenderTexture.GetTemporary(32, 32);
        RenderTexture.ReleaseTemporary(rt);
        // Destroyed while it waits in the pool, so the next request of its size must not hand it
        // out.
        EngineObject.DestroyImmediate(rt);

        Assert.NotSame(rt, RenderTexture.GetTemporary(32, 32));
    }
}
