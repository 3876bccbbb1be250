/*
 * Checks loading a scene document, a JSON array of root objects, into the running scene.
 * SceneDocument.Parse handles the text alone, and SceneFile.Load builds the roots, links their
 * references and places them in order. WakeProbe components record in a static list what they saw
 * when woken, which makes the order of placing visible. The fixture points the application folders
 * at a temporary directory, so a test must write built-in assets with BuiltIn before it loads a
 * scene that names them.
 */
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>Tells, when it wakes, what the scene holds by then.</summary>
public sealed class WakeProbe : Component
{
    /// <summary>
    /// Static because the loader creates the probes itself. It outlives a test, so the fixture's
    /// constructor clears it.
    /// </summary>
    public static readonly List<string> Woken = new();

    /// <summary>
    /// Filled from the "fields" of the scene JSON: seen by a reference to another root, splash by
    /// the path of a template.
    /// </summary>
    public Camera? seen;
    public SceneObject? splash;

    /// <summary>
    /// Camera.main is read at the moment of waking, so the text shows whether a camera had been
    /// placed by then.
    /// </summary>
    protected internal override void Awake() =>
        Woken.Add(name + (Camera.main != null ? " sees " + Camera.main.name : " sees no camera"));
}

/// <summary>Scene documents: roots placed in order and woken as placed, references between roots, the
/// templates a scene names read from the built-in resources folder, and faults.</summary>
public sealed class SceneFileTests : EngineFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own directory, which Dispose
    /// deletes.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-scene-").FullName;

    public SceneFileTests()
    {
        WakeProbe.Woken.Clear();
        AppFolders.Set(_dir + "/data", _dir, _dir + "/engine");
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    void BuiltIn(string assetPath, byte[] bytes)
    {
        // The engine folder is the third one given to AppFolders.Set; asset paths are looked up
        // below its Resources folder.
        var file = _dir + "/engine/Resources/" + assetPath;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    static readonly string Probe = typeof(WakeProbe).FullName!;

    /// <summary>
    /// Three dollar signs make {{{Probe}}} the insertion, so the single and double braces of the
    /// JSON stay literal. The camera stands before "Starter" on purpose: the probe can see it only
    /// if the roots are placed in this order.
    /// </summary>
    string Scene => $$$"""
        [
          {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
           "components": [{"type": "Engine.Camera", "fields": {"orthographic": true, "orthographicSize": 3}}]},
          {"name": "Hidden", "active": false, "components": [{"type": "{{{Probe}}}"}]},
          {"name": "Starter", "components": [{"type": "{{{Probe}}}",
             "fields": {"seen": {"ref": "Main Camera"}, "splash": "Assets/Splash/Splash.prefab"}}]}
        ]
        """;

    [Fact]
    public void The_roots_are_placed_in_order_each_woken_as_it_is_placed()
    {
        BuiltIn("Assets/Splash/Splash.prefab", Encoding.UTF8.GetBytes("""
            {"name": "Splash", "rect": {}, "children": [{"name": "Image", "rect": {"sizeDelta": [16, 9]},
              "components": [{"type": "Engine.Image", "fields": {"sprite": "Assets/Splash/splash.png"}}]}]}
            """));
        BuiltIn("Assets/Splash/splash.png", new Texture2D(16, 9).EncodeToPNG());

        var roots = SceneFile.Load("scene.json", Encoding.UTF8.GetBytes(Scene));

        Assert.Equal(["Main Camera", "Hidden", "Starter"], roots.Select(r => r.name));
        Assert.Equal(roots, global::Engine.Scene.roots);
        // The probe on "Hidden" leaves no entry, because an inactive object is not woken.
        Assert.Equal(["Starter sees Main Camera"], WakeProbe.Woken);
        var camera = roots[0].GetComponent<Camera>()!;
        Assert.Equal(("MainCamera", -10f, 3f), (roots[0].tag, roots[0].transform.position.Z, camera.orthographicSize));
        var probe = roots[2].GetComponent<WakeProbe>()!;
        // The reference names an object, and the field's type picks the Camera component on it.
        Assert.Same(camera, probe.seen);
        var splash = probe.splash!;
        // The field holds the template's prototype, which is not in the scene and therefore not
        // active in the hierarchy.
        Assert.Equal(("Splash", false), (splash.name, splash.activeInHierarchy));
        Assert.Equal(16, splash.transform.Find("Image")!.sceneObject.GetComponent<Image>()!.sprite!.texture.width);
        Assert.Empty(logged);
    }

    [Fact]
    public void A_scene_written_reads_back_with_its_references_between_roots()
    {
        // With the splash path replaced by null, the scene needs no files in the resources folder.
        var roots = SceneFile.Load("scene.json", Encoding.UTF8.GetBytes(Scene.Replace("\"Assets/Splash/Splash.prefab\"", "null")));

        // The roots are written in one call, so a reference from one root to another can be
        // expressed and linked again on reading.
        var again = TemplateJson.ReadScene("again", TemplateJson.WriteScene(roots));

        Assert.Equal(["Main Camera", "Hidden", "Starter"], again.Select(r => r.name));
        Assert.Same(again[0].GetComponent<Camera>(), again[2].GetComponent<WakeProbe>()!.seen);
        Assert.False(again[1].activeSelf);
    }

    [Theory]
    [InlineData("""{"name": "Main Camera"}""", "scene scene.json: a scene must be a JSON array of root objects")]
    [InlineData("""[{"name": "A"}, {"name": "B", "components": [{"type": "Engine.Nothing"}]}]""", "scene scene.json: object B: unknown component type \"Engine.Nothing\"")]
    [InlineData("""[{"name": "A", "components": [{"type": "Pavrin.Engine.Tests.Assets.WakeProbe", "fields": {"seen": {"ref": "A/Camera"}}}]}]""",
        "scene scene.json: object A: component Pavrin.Engine.Tests.Assets.WakeProbe: field \"seen\": expected \"ref\" to name an object of the scene; there is no \"A/Camera\"")]
    public void A_scene_that_does_not_read_places_nothing(string json, string message)
    {
        // In the second case root A is sound and B is not, yet the scene must stay empty: no root
        // may be placed before the whole document has been built.
        var e = Assert.Throws<InvalidDataException>(() => SceneFile.Load("scene.json", Encoding.UTF8.GetBytes(json)));
        Assert.Equal(message, e.Message);
        // Parsed beforehand, the document fails the same way when it is built.
        var parsed = SceneDocument.Parse("scene.json", Encoding.UTF8.GetBytes(json));
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => SceneFile.Load(parsed)).Message);
        Assert.Equal(0, global::Engine.Scene.rootCount);
        Assert.Empty(WakeProbe.Woken);
    }

    [Theory]
    [InlineData("""[{"name": "A"}""", false)]
    [InlineData("[]", true)] // behind a byte that is not UTF-8
    public void A_document_that_is_not_JSON_text_fails_when_parsed(string text, bool damaged)
    {
        // The byte 0xff cannot occur in UTF-8, and "[]" alone would be valid, so the encoding is
        // the only fault.
        byte[] bytes = damaged ? [0xff, .. Encoding.UTF8.GetBytes(text)] : Encoding.UTF8.GetBytes(text);
        var e = Assert.Throws<InvalidDataException>(() => SceneDocument.Parse("scene.json", bytes));
        Assert.StartsWith("scene scene.json: ", e.Message);
        Assert.Equal(e.Message, Assert.Throws<InvalidDataException>(() => SceneFile.Load("scene.json", bytes)).Message);
    }

    [Fact]
    public async Task A_scene_parsed_on_a_worker_thread_is_built_and_placed_on_the_caller()
    {
        var bytes = Encoding.UTF8.GetBytes(Scene.Replace("\"Assets/Splash/Splash.prefab\"", "null"));
        var parsed = await Task.Run(() => SceneDocument.Parse("scene.json", bytes));
        // Parsing has not touched the scene; the roots appear only with the Load below.
        Assert.Equal(0, global::Engine.Scene.rootCount);

        var roots = SceneFile.Load(parsed);

        Assert.Equal(["Main Camera", "Hidden", "Starter"], roots.Select(r => r.name));
        Assert.Equal(["Starter sees Main Camera"], WakeProbe.Woken);
    }
}
