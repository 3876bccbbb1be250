using Engine;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>A fresh engine and a temporary folder per test; every bundle still open is unloaded (with its
/// objects) and the folder removed at the end.</summary>
public abstract class BundleTestBase : EngineFixture
{
    protected readonly string dir = Directory.CreateTempSubdirectory("pavrin-bundle-").FullName;

    public override void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        base.Dispose();
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    protected string PathOf(string file) => Path.Combine(dir, file);

    /// <summary>Writes the bundle to a file of the folder and returns its path.</summary>
    protected string WriteFile(BundleWriter writer, string file = "test.ab")
    {
        var path = PathOf(file);
        writer.Write(path);
        return path;
    }

    /// <summary>A 3×2 image whose pixels differ in every channel, so a swapped channel or flipped row shows.</summary>
    protected static Texture2D Checker()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.FromBytes(255, 0, 0, 255));
        t.SetPixel(1, 0, Color.FromBytes(0, 255, 0, 128));
        t.SetPixel(2, 0, Color.FromBytes(0, 0, 255, 0));
        t.SetPixel(0, 1, Color.FromBytes(1, 2, 3, 4));
        t.SetPixel(1, 1, Color.FromBytes(250, 251, 252, 253));
        t.SetPixel(2, 1, Color.FromBytes(17, 34, 51, 68));
        return t;
    }

    protected static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>Steps frames until the condition holds; background work gets real time between frames.</summary>
    protected void FramesUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not hold within " + maxFrames + " frames");
    }
}
