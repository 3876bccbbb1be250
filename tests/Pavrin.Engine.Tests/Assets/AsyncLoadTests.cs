/*
 * Opens bundles and loads their assets without blocking, and checks what a caller sees while
 * requests finish. WriteSample builds a file with a small texture, a large byte asset and a
 * template. The tests then call the Async methods of Bundle and step the engine with FramesUntil
 * until the requests report isDone. Only then are asset, bundle and error compared, often with the
 * result of a blocking load.
 */
using System.Collections;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

public sealed class AsyncLoadTests : BundleTestBase
{
    /// <summary>
    /// Exists only to give a routine an owner, since StartRoutine is called on a component.
    /// </summary>
    sealed class Host : Component;

    readonly List<string> _steps = new();

    string WriteSample()
    {
        var writer = new BundleWriter();
        writer.Add("bg.png", AssetKind.Texture, Checker().EncodeToPNG());
        // Four million bytes make this load far heavier than the texture. The fixed seed lets a
        // test rebuild the same bytes to compare.
        writer.Add("big.bytes", AssetKind.Bytes, RandomBytes(4_000_000, 11));
        writer.Add("Open.prefab", AssetKind.ObjectTemplate, """{"name":"Open","children":[{"name":"Logo"}]}"""u8.ToArray());
        return WriteFile(writer);
    }

    [Fact]
    public void A_routine_waits_for_the_bundle_then_for_each_asset()
    {
        var path = WriteSample();
        var host = new SceneObject("loader").AddComponent<Host>();
        Bundle? bundle = null;
        AssetRequest? texture = null, bytes = null, template = null;

        IEnumerator Load()
        {
            var open = Bundle.LoadFromFileAsync(path);
            _steps.Add("asked");
            yield return open;
            _steps.Add("bundle " + (open.error ?? "ok"));
            bundle = open.bundle!;
            // Both requests start before either is waited for, so their loads may overlap. Waiting
            // for texture first is harmless even if bytes finishes sooner.
            texture = bundle.LoadAssetAsync("bg.png");
            bytes = bundle.LoadAssetAsync("big.bytes", AssetKind.Bytes);
            yield return texture;
            yield return bytes;
            template = bundle.LoadAssetAsync("Open.prefab");
            yield return template;
            _steps.Add("assets");
            ((ObjectTemplate)template.asset!).Instantiate();
        }

        var routine = host.StartRoutine(Load());
        // StartRoutine has already run Load up to its first yield, but nothing after it; the rest
        // needs frames.
        Assert.Equal(["asked"], _steps);
        FramesUntil(() => routine.isDone);

        Assert.Equal(["asked", "bundle ok", "assets"], _steps);
        Assert.Null(texture!.error);
        Assert.Equal(Checker().GetRawTextureData(), ((Texture2D)texture.asset!).GetRawTextureData());
        Assert.Equal(RandomBytes(4_000_000, 11), ((TextAsset)bytes!.asset!).bytes);
        // A blocking load after the asynchronous one must return the same object, so both share
        // one cache.
        Assert.Same(texture.asset, bundle!.LoadAsset("bg.png"));
        Assert.NotNull(SceneObject.Find("Open(Clone)/Logo"));
    }

    [Fact]
    public void Loads_that_need_no_reading_are_done_at_once()
    {
        var bundle = Bundle.LoadFromFile(WriteSample())!;
        var loaded = bundle.LoadAsset("bg.png");

        var again = bundle.LoadAssetAsync("bg.png");
        var missing = bundle.LoadAssetAsync("nothing.png");
        var wrongKind = bundle.LoadAssetAsync("bg.png", AssetKind.Audio);

        // No frame has been stepped here. A cached asset, an unknown name and a mismatched kind
        // are all settled within the call itself.
        Assert.True(again.isDone && missing.isDone && wrongKind.isDone);
        Assert.Same(loaded, again.asset);
        Assert.Equal(("bundle " + bundle.source + ": asset \"nothing.png\": no such asset"), missing.error);
        Assert.Contains("is of kind Texture, not Audio", wrongKind.error);
        Assert.Null(wrongKind.asset);
    }

    [Fact]
    public void Parallel_loads_of_one_asset_give_one_object()
    {
        var bundle = Bundle.LoadFromFile(WriteSample())!;
        var requests = Enumerable.Range(0, 8).Select(_ => bundle.LoadAssetAsync("big.bytes")).ToArray();
        FramesUntil(() => requests.All(r => r.isDone));

        // Eight requests are made before a frame passes, so a cache filled only on completion
        // would yield several objects.
        Assert.All(requests, r => Assert.Same(requests[0].asset, r.asset));
        Assert.Same(requests[0].asset, bundle.LoadAsset("big.bytes"));
    }

    [Fact]
    public void A_bundle_opened_in_the_background_is_listed_and_a_failed_one_is_not()
    {
        var good = Bundle.LoadFromFileAsync(WriteSample());
        var bad = Bundle.LoadFromFileAsync(PathOf("missing.ab"));
        FramesUntil(() => good.isDone && bad.isDone);

        Assert.Equal([good.bundle!], Bundle.GetAllLoadedBundles());
        // A failed request still reaches progress 1, so a progress bar ends whether or not the
        // bundle opened.
        Assert.Equal(1f, bad.progress);
        Assert.Equal("bundle " + PathOf("missing.ab") + ": file not found", bad.error);
    }
}
