/*
 * Checks what closing a bundle does to the assets loaded from it, to reads still running and to
 * later requests. Most tests write a small bundle, load from it, call Unload and then look at
 * whether the objects are alive, at the log or at the request's error. The argument of Unload
 * decides whether loaded objects are destroyed with the bundle. The list of loaded bundles is
 * static, so the tests that compare it need every earlier bundle to have been unloaded.
 */
using Engine;

namespace Pavrin.Engine.Tests.Assets;

public sealed class UnloadTests : BundleTestBase
{
    Bundle OpenSample()
    {
        var writer = new BundleWriter();
        writer.Add("bg.png", AssetKind.Texture, Checker().EncodeToPNG());
        writer.Add("a.txt", AssetKind.Text, "a"u8.ToArray());
        // Stays unloaded until the bundle is closed, so asking for it then needs a real read and
        // can't be answered by an object already in memory.
        writer.Add("never.txt", AssetKind.Text, "n"u8.ToArray());
        writer.Add("Open.prefab", AssetKind.ObjectTemplate, """{"name":"Open"}"""u8.ToArray());
        return Bundle.LoadFromFile(WriteFile(writer))!;
    }

    [Fact]
    public void Unloading_with_objects_destroys_everything_loaded_from_the_bundle()
    {
        var bundle = OpenSample();
        var texture = bundle.LoadAsset<Texture2D>("bg.png")!;
        var text = bundle.LoadAsset<TextAsset>("a.txt")!;
        var template = bundle.LoadAsset<ObjectTemplate>("Open.prefab")!;
        var prototype = template.root;
        // The instance is a copy belonging to the scene, so it outlives the template and the
        // prototype it was made from.
        var instance = template.Instantiate();

        bundle.Unload(true);

        Assert.False(EngineObject.IsAlive(texture));
        Assert.False(EngineObject.IsAlive(text));
        Assert.False(EngineObject.IsAlive(template));
        Assert.False(EngineObject.IsAlive(prototype));
        Assert.True(EngineObject.IsAlive(instance));
        Assert.Empty(text.bytes);
        Assert.True(bundle.isUnloaded && bundle.isDestroyed);
        Assert.Empty(Bundle.GetAllLoadedBundles());
    }

    [Fact]
    public void Unloading_without_objects_keeps_them_and_stops_further_loads()
    {
        var bundle = OpenSample();
        var text = bundle.LoadAsset<TextAsset>("a.txt")!;

        bundle.Unload(false);
        // The first call settles the fate of the objects: this second one, though it asks for
        // destruction, must leave the text alive.
        bundle.Unload(true);

        Assert.True(EngineObject.IsAlive(text));
        Assert.Equal("a", text.text);
        Assert.Null(bundle.LoadAsset("never.txt"));
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.EndsWith("asset \"never.txt\": the bundle is unloaded"));
        // An asynchronous load after closing returns a request that is already done and carries
        // the error, so a caller waiting on it doesn't hang.
        var late = bundle.LoadAssetAsync("never.txt");
        Assert.True(late.isDone);
        Assert.EndsWith("the bundle is unloaded", late.error);
    }

    [Theory]
    [InlineData(40, 500_000)]
    [InlineData(16, 3_000_000)]
    public void Reads_running_when_the_bundle_is_unloaded_end_with_an_error_and_leave_nothing_alive(int count, int size)
    {
        var writer = new BundleWriter();
        for (var i = 0; i < count; i++) writer.Add("blob" + i, AssetKind.Bytes, RandomBytes(size, i));
        var bundle = Bundle.LoadFromFile(WriteFile(writer))!;

        // All the reads are started before the unload and no frame runs in between. How many have
        // finished by then depends on timing, so many smaller reads (40 of 500,000 bytes) and
        // fewer large ones (16 of 3,000,000) are both tried.
        var requests = Enumerable.Range(0, count).Select(i => bundle.LoadAssetAsync("blob" + i)).ToArray();
        bundle.Unload(true);
        FramesUntil(() => requests.All(r => r.isDone));

        // Each read either finished before the unload (its object destroyed by it) or failed.
        Assert.All(requests, r => Assert.True(r.error != null || !EngineObject.IsAlive(r.asset), r.name));
        Assert.All(requests.Where(r => r.error != null), r => Assert.EndsWith("the bundle is unloaded", r.error));
    }

    // A large read goes in pieces side by side; one that meets the closed file must fail as a plain read
    // does (an exception of another type escaped the loader's thread and ended the process).
    [Theory]
    [InlineData(1000)]
    [InlineData(5 * 1024 * 1024)]
    public void A_read_from_a_closed_file_fails_as_the_file_being_closed(int size)
    {
        var path = PathOf("raw.bin");
        File.WriteAllBytes(path, RandomBytes(size, 1));
        var source = FileBundleSource.Open(path);
        source.Dispose();

        // Assert.Throws accepts the exact type only, so an AggregateException wrapped around the
        // right one would fail.
        Assert.Throws<ObjectDisposedException>(() => source.TryRead(0, new byte[size]));
    }

    [Fact]
    public void Unload_all_closes_every_open_bundle()
    {
        var one = OpenSample();
        var two = Bundle.LoadFromMemory(new BundleWriter().ToArray(), "empty");
        var text = one.LoadAsset("a.txt");

        // Bundles are listed in the order they were opened, whether from a file or from memory.
        Assert.Equal([one, two], Bundle.GetAllLoadedBundles());
        Bundle.UnloadAllBundles(true);

        Assert.True(one.isUnloaded && two.isUnloaded);
        Assert.False(EngineObject.IsAlive(text));
        Assert.Empty(two.GetAllAssetNames());
    }
}
