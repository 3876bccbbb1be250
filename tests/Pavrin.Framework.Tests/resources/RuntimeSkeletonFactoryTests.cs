/*
 * Drives the shared skeleton factory through frames of the engine loop and checks when, how often
 * and in what order its load callbacks run. A test first hands the factory a live owner if loads
 * are to wait for a later frame; without one they are answered inside the call. Callbacks made by
 * Answer append a tag to _answers, which so records both count and order. Several tests step extra
 * frames after the expected answers, so that a repeated callback would show. The last test takes
 * the whole path instead, from bundles on disk through the resource manager to a playing instance.
 */
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>The runtime's factory: each data object parsed once, one callback per asynchronous load (also for
/// two loads of one data object, for data that does not parse and when its scene object goes away), and a
/// template with an armature loaded through the resource manager, its texture in another bundle.</summary>
public sealed class RuntimeSkeletonFactoryTests : ResourceFixture
{
    /// <summary>
    /// The image's value is the asset path under which the last test writes its PNG into art.ab;
    /// the two must match for the texture to be found.
    /// </summary>
    const string Star = """
        {"images": {"star": "Assets/Art/star.png"}, "bones": [{"name": "root"}],
         "slots": [{"name": "star", "bone": "root", "attachment": "star"}],
         "animations": {"spin": {"duration": 1, "playTimes": 0, "bones": {"root": {"rotate": [{"time": 0}, {"time": 1, "angle": 360}]}}}}}
        """;

    /// <summary>
    /// A field initializer runs before the base constructor, so the factory is read before the
    /// fixture has set up its engine. A scene object must not be made here for that reason, and
    /// _owner waits for the constructor body.
    /// </summary>
    readonly RuntimeSkeletonFactory _factory = RuntimeSkeletonFactory.instance;
    readonly SceneObject _owner;
    readonly List<string> _answers = new();

    public RuntimeSkeletonFactoryTests()
    {
        // The static outlives a single test, so a factory set by another one would still be there.
        // After the null, reading it yields the runtime's factory, as the first test asserts.
        SkeletonFactory.instance = null!; // back to the default
        _owner = new SceneObject("Starter"); // made after the fixture's fresh engine
    }

    /// <summary>
    /// Each call makes a new object, so a test that loads one data object twice has to keep the
    /// result in a variable.
    /// </summary>
    static SkeletonData Data(string json = """{"bones": [{"name": "root"}]}""", string name = "star") => new(name, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The tags tell callbacks apart: ["a", "b"] proves that each ran once and in the order of the
    /// load calls.
    /// </summary>
    Action Answer(string tag) => () => _answers.Add(tag);

    [Fact]
    public void TheRuntimesFactoryIsTheDefaultAndTakesItsOwnerOnce()
    {
        Assert.Same(_factory, SkeletonFactory.instance);
        _factory.Init(_owner);
        // Both objects are live, so the first stays the owner because it came first, not because
        // the second was unusable.
        _factory.Init(new SceneObject("Another"));
        Assert.Same(_owner, _factory.owner);
    }

    [Fact]
    public void SynchronousLoadsParseOnceAndKeepTheFirstSettings()
    {
        var data = Data();
        _factory.LoadDataSync(data, false, 0.01f, 1f);
        var armature = data.armatureData;
        // All three settings differ from the first call's; had this load stored them, the tuple
        // below would read (true, 0.5, 2).
        _factory.LoadDataSync(data, true, 0.5f, 2f);

        Assert.NotNull(armature);
        Assert.Same(armature, data.armatureData);
        Assert.Equal((false, 0.01f, 1f), (data.isUGUI, data.armatureScale, data.textureScale));
    }

    [Fact]
    public void TwoBackgroundLoadsOfOneDataObjectAreAnsweredOnceEachInALaterFrame()
    {
        _factory.Init(_owner);
        var data = Data();
        var other = Data(name: "other");

        _factory.LoadDataAsync(data, Answer("a"), false, 0.01f, 1f);
        _factory.LoadDataAsync(data, Answer("b"), false, 0.01f, 1f);
        _factory.LoadDataAsync(other, Answer("c"), false, 0.01f, 1f);
        Assert.Empty(_answers);

        RunUntil(() => _answers.Count == 3);
        // A second answer for the data that was loaded twice would arrive in these frames and
        // lengthen the list.
        Frames(3);
        Assert.Equal(["a", "b", "c"], _answers);
        Assert.True(data.isPrepared);

        // Prepared data is answered inside the call.
        _factory.LoadDataAsync(data, Answer("d"), false, 0.01f, 1f);
        Assert.Equal(["a", "b", "c", "d"], _answers);
        Frames(2);
        Assert.Equal(4, _answers.Count);
    }

    [Fact]
    public void DataThatDoesNotParseIsStillAnsweredOnceWithItsErrorLogged()
    {
        _factory.Init(_owner);
        // The JSON is well formed, but "bones" is an object instead of an array, so it is the
        // skeleton's shape that fails.
        var data = Data("{\"bones\": {}}", "broken");

        _factory.LoadDataAsync(data, Answer("a"), false, 0.01f, 1f);
        _factory.LoadDataAsync(data, Answer("b"), false, 0.01f, 1f);
        RunUntil(() => _answers.Count == 2);
        Frames(2);

        Assert.Equal(["a", "b"], _answers);
        // The callback takes no argument, so a caller learns of the failure from armatureData
        // being null. The error is logged once for the data object, not once for each of the two
        // requests.
        Assert.Null(data.armatureData);
        Assert.Equal(["skeleton data broken: \"bones\" must be an array of bones"], Errors);
    }

    [Fact]
    public void LoadsStillWaitingAreAnsweredWhenTheOwnerGoesAway()
    {
        _factory.Init(_owner);
        _factory.LoadDataAsync(Data(), Answer("a"), false, 0.01f, 1f);
        _factory.LoadDataAsync(Data(name: "other"), Answer("b"), false, 0.01f, 1f);

        // The waiting loads are answered inside this call, with no frame in between; the frames
        // stepped afterwards show that they are not answered again.
        _owner.SetActive(false);

        Assert.Equal(["a", "b"], _answers);
        Frames(3);
        Assert.Equal(2, _answers.Count);
        // Without a live owner, loads are answered inside the call.
        EngineObject.DestroyImmediate(_owner);
        _factory.LoadDataAsync(Data(name: "third"), Answer("c"), false, 0.01f, 1f);
        Assert.Equal(["a", "b", "c"], _answers);
    }

    [Fact]
    public void LoadsStillWaitingWhenTheRunEndsAreDroppedWithoutACallbackIntoTheDyingScene()
    {
        _factory.Init(_owner);
        var data = Data();
        _factory.LoadDataAsync(data, () =>
        {
            _answers.Add("a");
            // What a startup's callback does: work on the scene object that is being destroyed.
            _owner.AddComponent<ErrorHandlerStandIn>().StartRoutine(Empty());
        }, false, 0.01f, 1f);

        // The owner is destroyed with a load still waiting. Switching the owner off answers such a
        // load, but here it is dropped, because the callback would add a component to an object on
        // its way out.
        loop.Shutdown();

        Assert.Empty(_answers);
        Assert.Empty(Errors);
        // The next run's loads of the same data are not held back by the dropped one.
        var next = new SceneObject("Starter");
        _factory.Init(next);
        _factory.LoadDataAsync(data, Answer("b"), false, 0.01f, 1f);
        RunUntil(() => _answers.Count == 1);
        Assert.Equal(["b"], _answers);
    }

    static System.Collections.IEnumerator Empty() { yield break; }

    sealed class ErrorHandlerStandIn : Component { }

    [Fact]
    public void ASynchronousLoadDuringABackgroundOneFinishesTheDataAndTheCallbackStillComesOnce()
    {
        _factory.Init(_owner);
        var data = Data();
        _factory.LoadDataAsync(data, Answer("a"), false, 0.01f, 1f);
        // The data is prepared when this returns, although the background load has not been
        // answered. Its callback is still owed, once and not once for each way of loading.
        _factory.LoadDataSync(data, false, 0.01f, 1f);

        Assert.True(data.isPrepared);
        RunUntil(() => _answers.Count == 1);
        Frames(2);
        Assert.Equal(["a"], _answers);
    }

    public static TheoryData<ResLoadType> LoadTypes() => [ResLoadType.Synchronize, ResLoadType.Asynchronize];

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void ATemplatesArmatureIsPreparedBeforeTheTemplateArrivesAndDrawsFromItsTextureBundle(ResLoadType loadType)
    {
        _factory.Init(_owner);
        var art = new BundleWriter();
        var png = new Texture2D(8, 8);
        art.Add("Assets/Art/star.png", AssetKind.Texture, png.EncodeToPNG());
        WriteBundle("art.ab", art);
        var ui = new BundleWriter();
        ui.Add("Assets/Anim/star.ske.json", AssetKind.SkeletonData, Encoding.UTF8.GetBytes(Star));
        ui.Add("Assets/UI/Open.prefab", AssetKind.ObjectTemplate, Encoding.UTF8.GetBytes("""
            {"name": "Open", "children": [{"name": "regeng", "components": [
              {"type": "Engine.ArmatureComponent", "fields": {"skeletonData": "Assets/Anim/star.ske.json", "animationName": "spin", "playTimes": 0}}]}]}
            """));
        WriteBundle("ui.ab", ui);
        // The request below names only the template, so the texture's bundle has to come in
        // through this dependency of ui.ab on art.ab.
        Depend("ui.ab", "art.ab");

        manager.Load("Assets/UI/Open.prefab", ResStorageType.Local, Note("open"), loadType);
        RunUntil(() => calls.Count == 1);

        Assert.Equal(["open: Assets/UI/Open.prefab ok"], calls);
        // The data is checked on the template itself, before an instance exists: preparing it is
        // part of the load and not of Instantiate.
        var template = PavResource.Find("Assets/UI/Open.prefab")!.GetAsset<ObjectTemplate>()!;
        var data = template.root.transform.Find("regeng")!.sceneObject.GetComponent<ArmatureComponent>()!.skeletonData!;
        Assert.True(data.isPrepared);
        // 8 by 8 is the size of the PNG written above, which ties the texture to the image in
        // art.ab.
        Assert.Equal((8, 8), (data.armatureData!.images["star"].texture!.width, data.armatureData.images["star"].texture!.height));

        // The instance has to start the animation named in the template's fields and to own a
        // renderer, although the template's JSON lists only the ArmatureComponent.
        var open = (SceneObject)EngineObject.Instantiate(template.root);
        var armature = open.transform.Find("regeng")!.sceneObject.GetComponent<ArmatureComponent>()!;
        Assert.Equal("spin", armature.animation.lastAnimationState!.name);
        Assert.NotNull(armature.GetComponent<ArmatureRenderer>());
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }
}
