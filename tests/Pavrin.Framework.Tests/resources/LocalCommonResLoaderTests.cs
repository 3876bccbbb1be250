/*
 * Loads assets by path through the manager, which finds the bundle of a path, opens it and takes
 * the asset out of it. The first tests cover the object each kind of asset becomes and the error
 * text when the bundle, the entry or its content is unusable. The later ones put RecordingFactory
 * in the static SkeletonFactory.instance and build a template with armatures through HeroTemplate,
 * to see which skeletal data is prepared, in which order, and when the handle completes. Results
 * arrive as lines in calls, and background loads need RunUntil to step the frames.
 */
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Assets by path over real bundle files: what the handle gets, the failures naming the path, and the
/// preparation of skeletal-animation data before a template is handed out.</summary>
public sealed class LocalCommonResLoaderTests : ResourceFixture
{
    public static TheoryData<ResLoadType> LoadTypes() => [ResLoadType.Synchronize, ResLoadType.Asynchronize];

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void AnAssetThatTheBundleDoesNotHoldFailsWithAnErrorNamingThePath(ResLoadType loadType)
    {
        TextBundle("a.ab", "Assets/a.txt");
        // The catalog sends Assets/moved.txt to a.ab, which holds only Assets/a.txt, so the bundle
        // opens and the lookup inside it fails.
        manager.resPathData!.AddBundleName("Assets/moved.txt", "a.ab");

        manager.Load("Assets/moved.txt", ResStorageType.Local, Note("moved"), loadType);
        RunUntil(() => calls.Count == 1);

        Assert.Equal(["moved: Assets/moved.txt can not load asset, url: Assets/moved.txt, bundle a.ab has no asset of that name"], calls);
        // The failed asset still holds its reference to the bundle that did open.
        Assert.Equal(1, PavResource.Find("a.ab")!.referenceCount);
    }

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void ABundleHandleWithoutABundleFailsTheAssetWithAnErrorNamingThePath(ResLoadType loadType)
    {
        manager.resPathData!.AddBundleName("Assets/a.txt", "empty.ab");
        // Creates the handle that the asset request will find under the same URL and gives it a
        // null result, so the request meets a bundle handle without a bundle and no file empty.ab
        // is needed.
        PavResource.Get("empty.ab", ResStorageType.Local, loadType).SetAsset(null);

        manager.Load("Assets/a.txt", ResStorageType.Local, Note("a"), loadType);
        RunUntil(() => calls.Count == 1);

        Assert.Equal(["a: Assets/a.txt can not load asset, url: Assets/a.txt, the handle of bundle empty.ab holds no open bundle"], calls);
    }

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void AnAssetThatDoesNotDecodeFailsWithAnErrorNamingThePath(ResLoadType loadType)
    {
        // The writer checks only the PNG signature; the rest of the image is damaged.
        var writer = new BundleWriter();
        writer.Add("Assets/broken.png", AssetKind.Texture, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        WriteBundle("img.ab", writer);

        manager.Load("Assets/broken.png", ResStorageType.Local, Note("png"), loadType);
        RunUntil(() => calls.Count == 1);

        // Only the part naming the path is compared, since the text after it comes from the
        // decoding failure.
        Assert.StartsWith("png: Assets/broken.png can not load asset, url: Assets/broken.png, ", calls[0]);
    }

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void EachKindOfAssetArrivesAsItsObject(ResLoadType loadType)
    {
        var png = new Texture2D(2, 1).EncodeToPNG();
        var writer = new BundleWriter();
        writer.Add("Assets/cat.png", AssetKind.Texture, png);
        writer.Add("Assets/words.txt", AssetKind.Text, "猫"u8.ToArray());
        writer.Add("Assets/table.bytes", AssetKind.Bytes, [0, 1, 255]);
        // The body is the letters of an ID3 tag and filler, not a playable sound; the test checks
        // the recorded format, not the decoding.
        writer.Add("Assets/click.mp3", AssetKind.Audio, "ID3...."u8.ToArray());
        writer.Add("Assets/Open.prefab", AssetKind.ObjectTemplate, """{"name":"Open","children":[{"name":"Logo"}]}"""u8.ToArray());
        WriteBundle("mixed.ab", writer);

        foreach (var path in new[] { "Assets/cat.png", "Assets/words.txt", "Assets/table.bytes", "Assets/click.mp3", "Assets/Open.prefab" })
            manager.Load(path, ResStorageType.Local, Note("load"), loadType);
        // Background loads may end in any order, so the test waits for all five and then compares
        // nothing but how each line ends.
        RunUntil(() => calls.Count == 5);

        Assert.All(calls, c => Assert.EndsWith(" ok", c));
        Assert.Equal(2, PavResource.Find("Assets/cat.png")!.GetAsset<Texture2D>()!.width);
        Assert.Equal("猫", PavResource.Find("Assets/words.txt")!.GetAsset<TextAsset>()!.text);
        Assert.Equal([0, 1, 255], PavResource.Find("Assets/table.bytes")!.GetAsset<TextAsset>()!.bytes);
        Assert.Equal(AudioFormat.Mpeg, PavResource.Find("Assets/click.mp3")!.GetAsset<AudioClipData>()!.format);
        Assert.Equal("Logo", PavResource.Find("Assets/Open.prefab")!.GetAsset<ObjectTemplate>()!.root.transform.GetChild(0).name);
        // Each of the five asset handles holds one reference to the bundle they share.
        Assert.Equal(5, PavResource.Find("mixed.ab")!.referenceCount);
    }

    [Fact]
    public void ATemplateThatDoesNotParseFailsWithAnErrorNamingThePath()
    {
        var writer = new BundleWriter();
        // The root object has no name, which a template needs. The error calls the template Bad,
        // after the file name without folder and extension.
        writer.Add("Assets/Bad.prefab", AssetKind.ObjectTemplate, "{\"children\":[]}"u8.ToArray());
        WriteBundle("bad.ab", writer);

        manager.Load("Assets/Bad.prefab", ResStorageType.Local, Note("bad"), ResLoadType.Synchronize);

        Assert.StartsWith("bad: Assets/Bad.prefab can not load asset, url: Assets/Bad.prefab, object template Bad", calls.Single());
    }

    public static TheoryData<string, AssetKind, string, ResLoadType> DamagedAssets()
    {
        // Three defects with two load types make six rows: the defect to read, the kind it is
        // stored as, a piece of the expected reason and the load type.
        var data = new TheoryData<string, AssetKind, string, ResLoadType>();
        foreach (var loadType in new[] { ResLoadType.Synchronize, ResLoadType.Asynchronize })
        {
            // Decoding this one would take 1 GiB of pixels: it is refused from its header.
            data.Add("texture/16384x16384.png", AssetKind.Texture, "the image is 16384 × 16384 pixels, more than the limit of 8192 × 8192", loadType);
            data.Add("template/non-utf8-string.prefab", AssetKind.ObjectTemplate, "the bytes are not UTF-8 text", loadType);
            data.Add("skeleton/non-utf8-string.json", AssetKind.SkeletonData, "skeleton data non-utf8-string: the bytes are not UTF-8 text", loadType);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void ADamagedAssetFailsItsHandleWithTheReason(string defect, AssetKind kind, string reason, ResLoadType loadType)
    {
        // Keeps the file name alone, so "texture/16384x16384.png" is stored as
        // "Assets/16384x16384.png". The skeleton's expected reason relies on this name too.
        var path = "Assets/" + Path.GetFileName(defect);
        // The runtime's factory parses skeletal data; the fixture's default prepares nothing.
        SkeletonFactory.instance = RuntimeSkeletonFactory.instance;
        var writer = new BundleWriter();
        writer.Add(path, kind, Defects.Read(defect));
        WriteBundle("damaged.ab", writer);

        manager.Load(path, ResStorageType.Local, Note("damaged"), loadType);
        RunUntil(() => calls.Count == 1);

        Assert.StartsWith("damaged: " + path + " can not load asset, url: " + path + ", ", calls[0]);
        // A bundle that cannot decode an asset at once writes the reason to the log, and the handle points there.
        Assert.Contains(reason, string.Join("\n", Errors.Append(calls[0])));
    }

    // Skeletal-animation data -------------------------------------------------------------------------

    /// <summary>Notes each preparation; asynchronous ones answer when the test says so.</summary>
    sealed class RecordingFactory : ISkeletonFactory
    {
        /// <summary>
        /// One line for each preparation in the order asked for: the way it was called, the data's
        /// name, isUGUI, armature scale and texture scale.
        /// </summary>
        public readonly List<string> prepared = new();
        /// <summary>
        /// Callbacks not yet answered, in the order of the asynchronous requests. The factory never
        /// calls them itself, so a background load stays open until the test does.
        /// </summary>
        public readonly List<Action> pending = new();

        public void Init(SceneObject owner) { }

        public void LoadDataSync(SkeletonData data, bool isUGUI, float armatureScale, float textureScale) =>
            prepared.Add("sync " + data.name + " " + isUGUI + " " + armatureScale + " " + textureScale);

        public void LoadDataAsync(SkeletonData data, Action callback, bool isUGUI, float armatureScale, float textureScale)
        {
            prepared.Add("async " + data.name + " " + isUGUI + " " + armatureScale + " " + textureScale);
            pending.Add(callback);
        }
    }

    readonly RecordingFactory _factory = new();
    /// <summary>
    /// Shared by two armatures of the template as one and the same object, which is what lets a
    /// test see that it is prepared once.
    /// </summary>
    readonly SkeletonData _dragon = new("dragon", "{}"u8.ToArray());
    readonly SkeletonData _bird = new("bird", "{}"u8.ToArray());

    /// <summary>A template "Assets/Hero.prefab" whose prototype has armatures: two on the dragon's data (one of
    /// them on the inactive root's child), one without data, one on an inactive grandchild with the bird's.</summary>
    void HeroTemplate(bool withArmatures = true)
    {
        SkeletonFactory.instance = _factory;
        // Replaces the static template reader, because the armatures are attached in code and not
        // described in the JSON. The function runs when a template is read, not here; each run
        // builds a new tree but uses the same two data objects.
        ObjectTemplate.Deserializer = t =>
        {
            var root = TemplateJson.Read(t);
            if (!withArmatures) return root;
            // Hero gets the dragon, Body an armature without data and then one with the dragon
            // again, and the inactive Wing the bird. Walking the tree gives dragon, none, dragon,
            // bird, which must come down to dragon, bird.
            root.AddComponent<ArmatureComponent>().skeletonData = _dragon;
            var body = root.transform.GetChild(0).sceneObject;
            body.AddComponent<ArmatureComponent>();
            body.AddComponent<ArmatureComponent>().skeletonData = _dragon;
            body.transform.GetChild(0).sceneObject.AddComponent<ArmatureComponent>().skeletonData = _bird;
            return root;
        };
        var writer = new BundleWriter();
        writer.Add("Assets/Hero.prefab", AssetKind.ObjectTemplate,
            Encoding.UTF8.GetBytes("""{"name":"Hero","children":[{"name":"Body","children":[{"name":"Wing","active":false}]}]}"""));
        // A data asset of its own beside the template, for the test that loads skeletal data
        // directly by path.
        writer.Add("Assets/dragon.asset", AssetKind.SkeletonData, "{}"u8.ToArray());
        WriteBundle("hero.ab", writer);
    }

    [Fact]
    public void ASynchronousTemplatePreparesEachArmaturesDataOnceInOrderBeforeItCompletes()
    {
        HeroTemplate();
        manager.Load("Assets/Hero.prefab", ResStorageType.Local, Note("hero"), ResLoadType.Synchronize);

        // Four armatures lead to two preparations: the one without data is passed over, the
        // repeated dragon is not prepared again, and the bird is found although its object is
        // inactive.
        Assert.Equal(["sync dragon False 0.01 1", "sync bird False 0.01 1"], _factory.prepared);
        Assert.Equal(["hero: Assets/Hero.prefab ok"], calls);
    }

    [Fact]
    public void ABackgroundTemplateCompletesWhenTheLastDataObjectIsPrepared()
    {
        HeroTemplate();
        manager.Load("Assets/Hero.prefab", ResStorageType.Local, Note("hero"));
        // Both preparations are started before either has answered; they do not wait for one
        // another.
        RunUntil(() => _factory.pending.Count == 2);
        Assert.Equal(["async dragon False 0.01 1", "async bird False 0.01 1"], _factory.prepared);

        // Answers the bird first, so completion has to depend on both answers having come and not
        // on the last one in the list.
        _factory.pending[1]();
        Assert.Empty(calls);
        _factory.pending[0]();
        Assert.Equal(["hero: Assets/Hero.prefab ok"], calls);
        // A callback that answers twice must not complete the handle again.
        _factory.pending[0]();
        Assert.Single(calls);
    }

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void ATemplateWithoutArmatureDataCompletesWithoutTheFactory(ResLoadType loadType)
    {
        // The recording factory is installed here as well, so an empty list proves that it was not
        // asked.
        HeroTemplate(withArmatures: false);
        manager.Load("Assets/Hero.prefab", ResStorageType.Local, Note("hero"), loadType);
        RunUntil(() => calls.Count == 1);
        Assert.Equal(["hero: Assets/Hero.prefab ok"], calls);
        Assert.Empty(_factory.prepared);
    }

    [Theory]
    [MemberData(nameof(LoadTypes))]
    public void ASkeletalDataAssetIsPreparedItself(ResLoadType loadType)
    {
        HeroTemplate();
        manager.Load("Assets/dragon.asset", ResStorageType.Local, Note("data"), loadType);
        RunUntil(() => _factory.prepared.Count == 1);
        // Completes the background case. In the synchronous case pending is empty and the loop
        // does nothing, because the load has already finished.
        foreach (var answer in _factory.pending) answer();
        Assert.Equal(["data: Assets/dragon.asset ok"], calls);
        Assert.IsType<SkeletonData>(PavResource.Find("Assets/dragon.asset")!.GetAsset());
    }

    [Fact]
    public void TheDefaultFactoryAnswersAtOnce()
    {
        HeroTemplate();
        // Has to come after HeroTemplate, which installs the recording factory.
        SkeletonFactory.instance = ImmediateSkeletonFactory.instance;
        manager.Load("Assets/Hero.prefab", ResStorageType.Local, Note("hero"));
        RunUntil(() => calls.Count == 1);
        Assert.Equal(["hero: Assets/Hero.prefab ok"], calls);
        Assert.Empty(Errors);
    }
}
