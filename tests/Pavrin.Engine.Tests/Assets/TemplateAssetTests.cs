/*
 * Checks how asset paths in template JSON become live objects and how such references are written
 * back. Most tests pack assets and templates into an in-memory bundle with Open, load a template
 * from it and look at the fields of a Links component described by LinksTemplate. References are
 * resolved when the prototype is built, so the bundles, folders or resolver a test relies on must
 * be in place before it reads root or calls Instantiate. The last test writes the tree from Tree,
 * reads it back, matches old and new objects with Pair and compares their saved fields with
 * SameFields.
 */
using System.Numerics;
using System.Text;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>Asset references of templates: where the default resolver looks and in which order, what it
/// makes of what it finds, what an unresolved reference leaves, a plugged-in resolver, and a UI tree
/// written and read back with its assets.</summary>
public sealed class TemplateAssetTests : BundleTestBase
{
    static byte[] Png(int w, int h) => new Texture2D(w, h).EncodeToPNG();

    static byte[] Json(string json) => Encoding.UTF8.GetBytes(json);

    /// <summary>
    /// The argument is the inside of the "fields" object, without its braces. The result is a root
    /// named "R" that has a rectangle transform and a single component, Links.
    /// </summary>
    static string LinksTemplate(string fields) =>
        "{\"name\":\"R\",\"rect\":{},\"components\":[{\"type\":\"" + typeof(Links).FullName + "\",\"fields\":{" + fields + "}}]}";

    static Bundle Open(params (string name, AssetKind kind, byte[] data)[] assets)
    {
        var writer = new BundleWriter();
        foreach (var (name, kind, data) in assets) writer.Add(name, kind, data);
        // The random suffix keeps the names apart when a test opens two bundles.
        return Bundle.LoadFromMemory(writer.ToArray(), "b" + Guid.NewGuid().ToString("N")[..6]);
    }

    [Fact]
    public void A_template_finds_its_assets_in_its_own_bundle()
    {
        var bundle = Open(
            ("Assets/UI/btn.png", AssetKind.Texture, Png(8, 4)),
            ("Assets/UI/Dialog.prefab", AssetKind.ObjectTemplate, Json("""
                {"name": "Dialog", "rect": {}, "children": [
                  {"name": "A", "rect": {}, "components": [{"type": "Engine.Image", "fields": {"sprite": "Assets/UI/btn.png"}}]},
                  {"name": "B", "rect": {}, "components": [{"type": "Engine.Image", "fields": {"sprite": "Assets/UI/btn.png"}}]},
                  {"name": "C", "rect": {}, "components": [{"type": "Engine.Image", "fields": {
                     "sprite": {"asset": "Assets/UI/btn.png", "rect": {"x": 2, "y": 0, "width": 4, "height": 2}, "pivot": [0, 1], "pixelsPerUnit": 50}}}]},
                  {"name": "D", "rect": {}, "components": [{"type": "Engine.RawImage", "fields": {"texture": "Assets/UI/btn.png"}}]}]}
                """)));
        // Loaded before the template, so the Same checks below show that references yield the
        // bundle's already loaded texture and not a second decoding.
        var texture = bundle.LoadAsset<Texture2D>("Assets/UI/btn.png")!;

        var root = bundle.LoadAsset<ObjectTemplate>("Assets/UI/Dialog.prefab")!.root;

        Sprite SpriteOf(string child) => root.transform.Find(child)!.sceneObject.GetComponent<Image>()!.sprite!;
        Assert.Same(texture, SpriteOf("A").texture);
        // A sprite named by its path alone covers the whole 8 by 4 picture, with its pivot in the
        // centre and 100 pixels per unit.
        Assert.Equal((new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f), 100f), (SpriteOf("A").rect, SpriteOf("A").pivot, SpriteOf("A").pixelsPerUnit));
        // Two plain references to one path share one sprite.
        Assert.Same(SpriteOf("A"), SpriteOf("B"));
        Assert.Same(texture, SpriteOf("C").texture);
        // The object form has its own rectangle, pivot and scale, so it needs a sprite of its own,
        // but it still uses the shared texture.
        Assert.Equal((new Rect(2, 0, 4, 2), new Vector2(0, 1), 50f), (SpriteOf("C").rect, SpriteOf("C").pivot, SpriteOf("C").pixelsPerUnit));
        Assert.Same(texture, root.transform.Find("D")!.sceneObject.GetComponent<RawImage>()!.texture);
        Assert.Empty(logged);
    }

    [Fact]
    public void The_own_bundle_comes_first_then_the_open_bundles_then_the_built_in_resources()
    {
        var engine = PathOf("engine");
        Directory.CreateDirectory(engine + "/Resources/Assets/Art");
        // One path exists in three places with a picture of a different size in each, so the width
        // tells the source: 3 built-in, 2 the other bundle, 1 the template's own bundle.
        File.WriteAllBytes(engine + "/Resources/Assets/Art/pic.png", Png(3, 3));
        AppFolders.Set(PathOf("data"), dir, engine);
        var template = Json(LinksTemplate("\"texture\": \"Assets/Art/pic.png\""));
        // Opened before the own bundle, so a search that simply took the first open bundle would
        // give 2 where 1 is expected.
        var other = Open(("Assets/Art/pic.png", AssetKind.Texture, Png(2, 2)));
        var own = Open(("Assets/Art/pic.png", AssetKind.Texture, Png(1, 1)), ("Assets/T.prefab", AssetKind.ObjectTemplate, template));

        // Reading root builds the prototype, so the search happens inside this call. A template
        // keeps its prototype, which is why the steps below make a new loose template each time.
        int WidthFrom(ObjectTemplate t) => t.root.GetComponent<Links>()!.texture!.width;

        Assert.Equal(1, WidthFrom(own.LoadAsset<ObjectTemplate>("Assets/T.prefab")!));
        // A template made from bytes belongs to no bundle, so the open ones are searched, and the
        // one opened first supplies the picture.
        Assert.Equal(2, WidthFrom(new ObjectTemplate("loose", template)));
        // With the bundles gone, only the file in the resources folder is left to find.
        Bundle.UnloadAllBundles(true);
        Assert.Equal(3, WidthFrom(new ObjectTemplate("loose", template)));
        Assert.Empty(logged);
    }

    [Fact]
    public void A_scene_object_field_naming_a_template_holds_its_prototype()
    {
        var bundle = Open(
            ("Assets/T/Item.prefab", AssetKind.ObjectTemplate, Json("""{"name": "Item", "rect": {}, "components": [{"type": "Engine.Button"}]}""")),
            ("Assets/T/List.prefab", AssetKind.ObjectTemplate, Json(LinksTemplate("\"template\": \"Assets/T/Item.prefab\", \"templateButton\": \"Assets/T/Item.prefab\""))));
        var item = bundle.LoadAsset<ObjectTemplate>("Assets/T/Item.prefab")!;

        // The list is instantiated, not just read, to show that copying keeps a reference to an
        // object outside the copied tree as it is.
        var links = bundle.LoadAsset<ObjectTemplate>("Assets/T/List.prefab")!.Instantiate().GetComponent<Links>()!;

        Assert.Same(item.root, links.template);
        // A field of a component type takes that component from the template's prototype, so one
        // path can serve both kinds of field.
        Assert.Same(item.root.GetComponent<Button>(), links.templateButton);
        // The prototype itself keeps its plain name; the suffix is added to the copy.
        Assert.Equal("Item(Clone)", EngineObject.Instantiate(links.template!).name);
    }

    [Fact]
    public void Encoded_audio_and_material_descriptions_become_clips_and_materials()
    {
        var wav = new MemoryStream();
        // 441 samples of silence at 44100 per second, which is 10 ms of sound.
        WavWriter.Write(wav, new float[441], 1, 44100);
        var bundle = Open(
            ("Assets/S/ding.wav", AssetKind.Audio, wav.ToArray()),
            ("Assets/M/face.png", AssetKind.Texture, Png(2, 2)),
            ("Assets/M/face.mat", AssetKind.Material, Json("""
                {"shader": "Pavrin/UI/Default Gray", "properties": {"_UseGray": 1, "_Tint": [0.5, 0.25, 1, 1]},
                 "textures": {"_MainTex": "Assets/M/face.png"}, "keywords": ["GRAY"]}
                """)),
            ("Assets/T.prefab", AssetKind.ObjectTemplate, Json(LinksTemplate("\"clip\": \"Assets/S/ding.wav\", \"material\": \"Assets/M/face.mat\""))));

        var links = bundle.LoadAsset<ObjectTemplate>("Assets/T.prefab")!.root.GetComponent<Links>()!;

        Assert.Equal((441, 44100), (links.clip!.samples, links.clip.frequency));
        var material = links.material!;
        Assert.Equal(("Pavrin/UI/Default Gray", 1f, new Color(0.5f, 0.25f, 1, 1)), (material.shaderName, material.GetFloat("_UseGray"), material.GetColor("_Tint")));
        // The path under "_MainTex" is resolved like a reference in a template, so the material
        // holds the very texture the bundle returns for that path.
        Assert.Same(bundle.LoadAsset<Texture2D>("Assets/M/face.png"), material.mainTexture);
        Assert.True(material.IsKeywordEnabled("GRAY"));
    }

    [Fact]
    public void A_material_description_that_is_not_UTF8_leaves_its_field_empty_with_a_warning()
    {
        var bundle = Open(
            ("Assets/M/face.mat", AssetKind.Material, Defects.Read("material/non-utf8-string.mat")),
            ("Assets/T.prefab", AssetKind.ObjectTemplate, Json(LinksTemplate("\"material\": \"Assets/M/face.mat\""))));

        // The unreadable material must not stop the template: Links is still created, and only its
        // material field stays null.
        var links = bundle.LoadAsset<ObjectTemplate>("Assets/T.prefab")!.root.GetComponent<Links>()!;

        Assert.Null(links.material);
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.StartsWith("material Assets/M/face.mat does not read (the bytes are not UTF-8 text)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case holds the fields of a Links component and the start of the warning they cause. The
    /// paths under Gone do not exist. Assets/Art/pic.png does, but it is a texture and no Material,
    /// and it measures 4 by 4, so a sprite of 8 by 8 starting at 1,1 does not fit. The last case
    /// lets the template name itself, which could never be built to an end.
    /// </summary>
    public static TheoryData<string, string> Unresolved => new()
    {
        { "\"sprite\": \"Assets/Gone/pic.png\"", "field " + typeof(Links).FullName + ".sprite: asset \"Assets/Gone/pic.png\" is not resolved (no Sprite there)" },
        { "\"template\": \"Assets/Gone/T.prefab\"", "field " + typeof(Links).FullName + ".template: asset \"Assets/Gone/T.prefab\" is not resolved (no template there)" },
        { "\"material\": \"Assets/Art/pic.png\"", "field " + typeof(Links).FullName + ".material: asset \"Assets/Art/pic.png\" is not resolved (no Material there)" },
        { "\"sprite\": {\"asset\": \"Assets/Art/pic.png\", \"rect\": {\"x\": 1, \"y\": 1, \"width\": 8, \"height\": 8}}", "field " + typeof(Links).FullName + ".sprite: asset \"Assets/Art/pic.png\" is not resolved (sprite rectangle" },
        { "\"graphics\": [{\"ref\": \"\", \"component\": \"Engine.Image\"}], \"places\": null, \"template\": \"Assets/Self.prefab\"", "field " + typeof(Links).FullName + ".template: asset \"Assets/Self.prefab\" is not resolved (object template Self names itself" },
    };

    [Theory]
    [MemberData(nameof(Unresolved))]
    public void An_unresolved_asset_leaves_its_field_empty_with_a_warning_and_the_template_loads(string fields, string warning)
    {
        // Puts an Image before Links on the root. The last case needs it, because its "graphics"
        // entry refers to an Image on the root object itself.
        var json = LinksTemplate(fields).Replace("\"components\":[", "\"components\":[{\"type\":\"Engine.Image\"},");
        // The template is stored as Assets/Self.prefab, the path the last case names; the messages
        // call it "Self".
        var bundle = Open(("Assets/Art/pic.png", AssetKind.Texture, Png(4, 4)), ("Assets/Self.prefab", AssetKind.ObjectTemplate, Json(json)));

        var copy = bundle.LoadAsset<ObjectTemplate>("Assets/Self.prefab")!.Instantiate();

        var links = copy.GetComponent<Links>()!;
        // The three fields are checked in every case. Those a case does not name are null anyway,
        // and the named one must have been left empty.
        Assert.Null(links.sprite);
        Assert.Null(links.template);
        Assert.Null(links.material);
        // One failed reference gives exactly one warning, which also shows that the sound
        // references in the last case add none.
        var line = Assert.Single(logged, l => l.type == LogType.Warning);
        Assert.StartsWith("object template Self: object R: " + warning, line.text);
    }

    [Fact]
    public void A_plugged_in_resolver_is_asked_with_the_path_the_wanted_type_and_the_template()
    {
        var original = ObjectTemplate.AssetResolver;
        var picture = new Texture2D(5, 5);
        var asked = new List<(string, Type, string?)>();
        try
        {
            ObjectTemplate.AssetResolver = (path, wanted, template) =>
            {
                // Records each question. The answer is null for anything but a texture, so the
                // template reference stays unresolved, which the resolver is allowed to do.
                asked.Add((path, wanted, template?.name));
                return wanted == typeof(Texture2D) ? picture : null;
            };
            var links = Templates.Of(LinksTemplate("\"texture\": \"Assets/X/pic.png\", \"template\": \"Assets/X/T.prefab\""), "Mine").root.GetComponent<Links>()!;

            Assert.Same(picture, links.texture);
            // The field "template" holds a scene object, yet the resolver is asked for an
            // ObjectTemplate, since that is the kind of asset the path names.
            Assert.Equal([("Assets/X/pic.png", typeof(Texture2D), "Mine"), ("Assets/X/T.prefab", typeof(ObjectTemplate), "Mine")], asked);
        }
        finally { ObjectTemplate.AssetResolver = original; }
    }

    [Fact]
    public void A_check_reads_the_shapes_and_looks_for_no_asset()
    {
        // Neither path exists, and still nothing is logged, because Check does not resolve them. A
        // number in place of a sprite is a wrong shape and throws.
        TemplateJson.Check(Templates.Of(LinksTemplate("\"sprite\": \"Assets/Gone/pic.png\", \"template\": \"Assets/Gone/T.prefab\"")));
        Assert.Empty(logged);
        Assert.Throws<InvalidDataException>(() => TemplateJson.Check(Templates.Of(LinksTemplate("\"sprite\": 3"))));
    }

    [Fact]
    public void A_UI_tree_with_its_assets_reads_back_with_every_saved_field()
    {
        var bundle = Open(("Assets/UI/btn.png", AssetKind.Texture, Png(8, 8)));
        // Resolving by path gives the shared sprite of the whole picture, the same one a plain
        // reference yields, so the copy can be expected to hold this very object.
        var sprite = (Sprite)TemplateAssets.Resolve("Assets/UI/btn.png", typeof(Sprite), null)!;
        // The second sprite covers only a 4 by 4 part and is made by hand, so it has to be written
        // with its rectangle, pivot and scale and comes back as a new object.
        var original = Tree(sprite, Sprite.Create(bundle.LoadAsset<Texture2D>("Assets/UI/btn.png")!, new Rect(0, 4, 4, 4), Vector2.Zero, 32));

        var written = TemplateJson.Write(original);
        var copy = new ObjectTemplate("copy", written).root;

        // Keys are compared by identity, so objects with equal contents still get separate
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // The whole tree is paired before any field is compared, because a field may point to an
        // object further down, as the slider's does to its child "Fill".
        Pair(original, copy, map);
        // Transforms are left out here, since Pair has already compared their values.
        foreach (var (a, b) in map)
            if (a is Component ca && a is not Transform) SameFields(ca, (Component)b, map);
        Assert.Same(sprite, copy.transform.Find("Icon")!.sceneObject.GetComponent<Image>()!.sprite);
        var slider = copy.transform.Find("Slider")!.sceneObject.GetComponent<Slider>()!;
        Assert.Same(copy.transform.Find("Slider/Fill"), slider.fillRect);
        // Writing the copy must give the same output again, which also catches differences that
        // the field comparison skips.
        Assert.Equal(written, TemplateJson.Write(copy));
        Assert.Empty(logged);
    }

    /// <summary>
    /// Builds a canvas with an icon, a label, a button and a slider. Together they hold plain
    /// values, assets, a reference to a component on the same object and references to children.
    /// </summary>
    static SceneObject Tree(Sprite whole, Sprite part)
    {
        static SceneObject Ui(string name, SceneObject? parent)
        {
            var so = new SceneObject(name, new RectTransform());
            if (parent != null) so.transform.SetParent(parent.transform, false);
            return so;
        }
        var root = Ui("Canvas", null);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.sortingOrder = 3;
        canvas.planeDistance = 50;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 1;
        root.AddComponent<GraphicRaycaster>();

        var icon = Ui("Icon", root);
        // Pair compares the five rectangle values set here one by one.
        var rt = (RectTransform)icon.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(10, 64);
        rt.anchoredPosition = new Vector2(12, -8);
        var image = icon.AddComponent<Image>();
        image.sprite = whole;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0.75f;
        image.color = new Color(1, 0.5f, 0.25f, 0.9f);
        image.raycastTarget = false;

        var label = Ui("Label", root).AddComponent<TextGraphic>();
        // The tags check that markup characters come through the JSON text unchanged.
        label.text = "<b>Hi</b>";
        label.fontSize = 30;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.lineSpacing = 1.5f;

        var buttonObject = Ui("Btn", root);
        // The image is added before the button so that it exists when targetGraphic is set. After
        // reading back, that field must point to the copy's own image.
        var face = buttonObject.AddComponent<Image>();
        face.sprite = part;
        var button = buttonObject.AddComponent<Button>();
        button.colors = ColorBlock.defaultColorBlock with { pressedColor = new Color(0.1f, 0.2f, 0.3f, 1), fadeDuration = 0.25f };
        button.interactable = false;
        button.targetGraphic = face;

        var sliderObject = Ui("Slider", root);
        var fill = Ui("Fill", sliderObject);
        var handle = Ui("Handle", sliderObject);
        var slider = sliderObject.AddComponent<Slider>();
        slider.fillRect = (RectTransform)fill.transform;
        slider.handleRect = (RectTransform)handle.transform;
        // Set before the value, so that the range already reaches 4 when it is assigned.
        slider.maxValue = 10;
        slider.value = 4;
        slider.interactable = false;
        return root;
    }

    /// <summary>
    /// Walks both trees in step, checks that they have the same shape and enters each object and
    /// component of the first with its counterpart. A mismatch fails here, so SameFields can rely
    /// on a complete map.
    /// </summary>
    static void Pair(SceneObject a, SceneObject b, Dictionary<EngineObject, EngineObject> map)
    {
        Assert.Equal((a.name, a.activeSelf, a.layer, a.tag), (b.name, b.activeSelf, b.layer, b.tag));
        Assert.Equal(a.transform.GetType(), b.transform.GetType());
        Assert.Equal((a.transform.localPosition, a.transform.localRotation, a.transform.localScale),
            (b.transform.localPosition, b.transform.localRotation, b.transform.localScale));
        if (a.transform is RectTransform ra && b.transform is RectTransform rb)
            Assert.Equal((ra.anchorMin, ra.anchorMax, ra.pivot, ra.sizeDelta, ra.anchoredPosition), (rb.anchorMin, rb.anchorMax, rb.pivot, rb.sizeDelta, rb.anchoredPosition));
        map[a] = b;
        // Checked before the loop, which uses one index for both objects; the child counts below
        // are checked for the same reason.
        Assert.Equal(a.ComponentCount, b.ComponentCount);
        for (var i = 0; i < a.ComponentCount; i++)
        {
            Assert.Equal(a.ComponentAt(i).GetType(), b.ComponentAt(i).GetType());
            Assert.Equal(a.ComponentAt(i).enabled, b.ComponentAt(i).enabled);
            // Components are entered next to objects because fields such as fillRect and
            // targetGraphic refer to components.
            map[a.ComponentAt(i)] = b.ComponentAt(i);
        }
        Assert.Equal(a.transform.childCount, b.transform.childCount);
        for (var i = 0; i < a.transform.childCount; i++) Pair(a.transform.GetChild(i).sceneObject, b.transform.GetChild(i).sceneObject, map);
    }

    /// <summary>
    /// Compares the saved fields of two paired components. The order of the cases below matters: a
    /// reference into the tree must be tested first, because there the two values are meant to
    /// differ.
    /// </summary>
    static void SameFields(Component a, Component b, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SavedFields.Of(a.GetType()))
        {
            // A field whose type a template cannot store is not written, so it has no value to
            // compare.
            if (!TemplateValues.IsStorable(f.field.FieldType)) continue;
            var (va, vb) = (f.field.GetValue(a), f.field.GetValue(b));
            var what = a.GetType().Name + "." + f.name;
            switch (va)
            {
                // A reference inside the tree must lead to the counterpart in the copy: the
                // original slider's fillRect is its "Fill", the copy's must be the "Fill" of the
                // copy and not the original one.
                case EngineObject inner when map.TryGetValue(inner, out var mapped):
                    Assert.True(ReferenceEquals(mapped, vb), what);
                    break;
                // Reached when the sprite was made anew, as for the button's partial picture. It
                // is compared by contents, with its texture expected to be the same one.
                case Sprite s when !ReferenceEquals(s, vb):
                    var t = Assert.IsType<Sprite>(vb);
                    Assert.Equal((s.texture, s.rect, s.pivot, s.pixelsPerUnit), (t.texture, t.rect, t.pivot, t.pixelsPerUnit));
                    break;
                // Takes plain values, shared assets and null, which matches neither type pattern
                // above. A field that was null must therefore be null again.
                default:
                    Assert.True(Equals(va, vb), what + ": " + va + " was read back as " + vb);
                    break;
            }
        }
    }
}
