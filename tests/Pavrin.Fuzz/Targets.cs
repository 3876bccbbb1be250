using System.Text;
using Core;
using Engine;
using Framework;
using Pavrin.Tools.Build;

namespace Pavrin.Fuzz;

/// <summary>The four catalog tables; a damaged document is a <see cref="CatalogFormatException"/>.</summary>
internal sealed class CatalogTarget : FuzzTarget
{
    public override string Name => "catalog";

    public override IEnumerable<byte[]> Seeds()
    {
        var paths = new ResPathData();
        paths.AddBundleName("Assets/Pavrin/Res/Open/Open.prefab", "open.ab");
        paths.AddBundleName("Assets/数学/加法.png", "addon/math/a.ab");
        yield return paths.Encode();
        var depends = new ResDependData();
        depends.AddDepend("open.ab", ["common.ab", "fonts.ab"]);
        depends.AddDepend("common.ab", "fonts.ab");
        yield return depends.Encode();
        var packs = new AddonPackData();
        packs.AddPack("math", "3");
        packs.AddPack("music", "123456789");
        yield return packs.Encode();
        var addons = new BuildInAddonData();
        addons.AddResPath("math", "addon/math");
        addons.AddResPath("math", "addon/math_extra");
        yield return addons.Encode();
        yield return new ResPathData().Encode();
    }

    public override void Run(byte[] input)
    {
        Action<byte[]>[] decoders = [new ResPathData().Decode, new ResDependData().Decode, new AddonPackData().Decode, new BuildInAddonData().Decode];
        foreach (var decode in decoders)
        {
            try { decode(input); }
            catch (CatalogFormatException) { }
        }
    }
}

/// <summary>The bundle reader and every asset decoder behind it: a bundle that does not open is a
/// <see cref="BundleException"/>; an asset that does not decode is logged and left out; a template that
/// does not read is an <see cref="InvalidDataException"/>.</summary>
internal sealed class BundleTarget(string repo) : FuzzTarget
{
    public override string Name => "bundle";

    public override string[] DefectFolders => ["bundle"];

    public override IEnumerable<byte[]> Seeds()
    {
        var writer = new BundleWriter();
        foreach (var (name, kind, bytes) in Assets(repo)) writer.Add(name, kind, bytes, new Dictionary<string, string> { ["lang"] = "zh" });
        yield return writer.ToArray();
    }

    /// <summary>One asset of each kind the decoders read, as the project's writers make them.</summary>
    public static IEnumerable<(string name, AssetKind kind, byte[] bytes)> Assets(string repo)
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(1, 1, Color.FromBytes(10, 200, 30, 255));
        var png = texture.EncodeToPNG();
        EngineObject.DestroyImmediate(texture);
        var root = new SceneObject("Open");
        new SceneObject("Logo").transform.SetParent(root.transform);
        root.AddComponent<RectTransform>();
        var template = TemplateJson.Write(root);
        EngineObject.DestroyImmediate(root);
        var skeleton = File.ReadAllBytes(Path.Combine(repo, "samples/demo-src/Assets/Pavrin/Res/Open/Anim/regeng.ske.json"));
        var material = File.ReadAllBytes(Path.Combine(repo, "samples/hello-src/Assets/Hello/Materials/face.mat"));

        yield return ("Assets/a.png", AssetKind.Texture, png);
        yield return ("Assets/Open.prefab", AssetKind.ObjectTemplate, template);
        yield return ("Assets/words.txt", AssetKind.Text, "猫 <b>cat</b>"u8.ToArray());
        yield return ("Assets/face.mat", AssetKind.Material, material);
        yield return ("Assets/regeng.ske.json", AssetKind.SkeletonData, skeleton);
    }

    public override void Run(byte[] input)
    {
        Bundle bundle;
        try { bundle = Bundle.LoadFromMemory(input, "fuzz"); }
        catch (BundleException) { return; }
        LoadEvery(bundle);
    }

    /// <summary>Every asset of the bundle loaded and read as an app reads it; the bundle is unloaded after.</summary>
    public static void LoadEvery(Bundle bundle)
    {
        try
        {
            foreach (var asset in bundle.LoadAllAssets())
            {
                switch (asset)
                {
                    case ObjectTemplate template:
                        try { _ = template.root; }
                        catch (InvalidDataException) { }
                        break;
                    case SkeletonData data:
                        data.Prepare();
                        break;
                    case ShaderData shader:
                        _ = shader.source;
                        break;
                    case TextAsset text:
                        _ = text.text;
                        break;
                }
            }
        }
        finally { bundle.Unload(true); }
    }
}

/// <summary>
/// The asset decoders alone: the first byte of an input picks the kind, the rest are the asset's bytes,
/// put into a bundle of their own for each run (so that no mutation is lost to the bundle's checksum).
/// The same refusals as <see cref="BundleTarget"/>.
/// </summary>
internal sealed class AssetTarget(string repo) : FuzzTarget
{
    static readonly (string folder, AssetKind kind)[] Kinds =
    [
        ("texture", AssetKind.Texture), ("template", AssetKind.ObjectTemplate), ("material", AssetKind.Material),
        ("skeleton", AssetKind.SkeletonData), ("text", AssetKind.Text),
    ];

    public override string Name => "asset";

    public override string[] DefectFolders => Kinds.Select(k => k.folder).ToArray();

    public override IEnumerable<byte[]> Seeds() =>
        BundleTarget.Assets(repo).Select(a => (byte[])[(byte)Array.FindIndex(Kinds, k => k.kind == a.kind), .. a.bytes]);

    public override byte[] FromDefect(string folder, byte[] bytes) =>
        [(byte)Array.FindIndex(Kinds, k => k.folder == folder), .. bytes];

    public override void Run(byte[] input)
    {
        if (input.Length == 0) return;
        var writer = new BundleWriter();
        // The writer takes only textures that begin as PNG or JPEG files do; the reader would never see others.
        try { writer.Add("Assets/fuzzed", Kinds[input[0] % Kinds.Length].kind, input[1..]); }
        catch (ArgumentException) { return; }
        BundleTarget.LoadEvery(Bundle.LoadFromMemory(writer.ToArray(), "fuzz"));
    }
}

/// <summary>The update-archive unpacker: it never throws, reports damage through its error, and writes
/// nothing outside its output folder.</summary>
internal sealed class ArchiveTarget : FuzzTarget
{
    readonly string _work = Path.Combine(Path.GetTempPath(), "pavrin-fuzz-" + Environment.ProcessId);

    public override string Name => "archive";

    public override void Open() => Directory.CreateDirectory(_work);

    public override void Close()
    {
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
    }

    public override IEnumerable<byte[]> Seeds()
    {
        var source = Path.Combine(_work, "seed-src");
        Directory.CreateDirectory(source + "/Res/ui");
        Directory.CreateDirectory(source + "/Lua/数学");
        File.WriteAllText(source + "/config.txt", "{}");
        File.WriteAllBytes(source + "/Res/ui/main.ab", new byte[300]);
        File.WriteAllText(source + "/Lua/数学/加法.lua.bytes", "return 2");
        var output = Path.Combine(_work, "seed.bin");
        new DirectoryZipper(source, output).Start();
        var bytes = File.ReadAllBytes(output);
        Directory.Delete(source, recursive: true);
        File.Delete(output);
        yield return bytes;
    }

    public override void Run(byte[] input)
    {
        var output = Path.Combine(_work, "out");
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        Directory.CreateDirectory(output);
        var unzipper = new DirectoryUnzipper(input, output);
        unzipper.Start();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!unzipper.isDone)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the unpacker did not finish");
            Thread.Sleep(0);
        }
        var stray = Directory.GetFileSystemEntries(_work).Where(e => Path.GetFileName(e) != "out").ToArray();
        if (stray.Length > 0) throw new InvalidOperationException("the unpacker wrote outside its folder: " + string.Join(", ", stray));
    }
}

/// <summary>The package's JSON files: the app's readers answer false, the build's check throws a
/// <see cref="BuildException"/>; nothing else.</summary>
internal sealed class ConfigTarget(string repo) : FuzzTarget
{
    public override string Name => "config";

    public override string[] DefectFolders => ["config", "channel", "version"];

    public override IEnumerable<byte[]> Seeds()
    {
        foreach (var sample in new[] { "hello-src", "first-screen-src" })
            foreach (var file in new[] { "config.txt", "channel.txt", "version.txt" })
                yield return File.ReadAllBytes(Path.Combine(repo, "samples", sample, file));
    }

    public override void Run(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        Config.Decode(text);
        Config.DecodeChannel(text);
        try { VersionFile.Check(input); }
        catch (BuildException) { }
    }
}

/// <summary>The native bridge's message reader: a message it cannot read is false.</summary>
internal sealed class NativeTarget : FuzzTarget
{
    public override string Name => "native";

    public override IEnumerable<byte[]> Seeds()
    {
        yield return Encoding.UTF8.GetBytes(NativeMessage.Format(3, "{\"path\":\"/tmp/a.png\"}"));
        yield return Encoding.UTF8.GetBytes(NativeMessage.Format(12, ""));
        yield return Encoding.UTF8.GetBytes(NativeMessage.Format(-1, "猫"));
    }

    public override void Run(byte[] input) => NativeMessage.TryParse(Encoding.UTF8.GetString(input), out _, out _);
}

/// <summary>Rich-text layout: any text lays out, whatever its tags.</summary>
internal sealed class RichTextTarget : FuzzTarget
{
    const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    Font? _font;

    public override string Name => "richtext";

    public override void Open() => _font = Font.FromFile(FontFile);

    public override void Close()
    {
        if (_font != null) EngineObject.DestroyImmediate(_font);
    }

    public override IEnumerable<byte[]> Seeds()
    {
        yield return "plain text that wraps at the edge of its box"u8.ToArray();
        yield return "<b>bold</b> <i>it<size=30>big</size></i> <color=#ff000080>red</color> <color=blue>b</color>"u8.ToArray();
        yield return "a<quad width=20 height=10/>b\nline two <b>unclosed"u8.ToArray();
        yield return "<<<<b>>> a < b <size='12'>x</size>"u8.ToArray();
    }

    public override void Run(byte[] input)
    {
        var settings = new TextSettings
        {
            font = _font!,
            fontSize = 20,
            richText = true,
            rectSize = new System.Numerics.Vector2(300, 200),
            horizontalOverflow = HorizontalWrapMode.Wrap,
        };
        TextGenerator.Layout(Encoding.UTF8.GetString(input), settings);
    }
}

/// <summary>The rich-text component's mark-up, read and then drawn: a text it cannot read is a
/// <see cref="FormatException"/> or an <see cref="System.Xml.XmlException"/>; whatever it read draws.</summary>
internal sealed class RichMarkupTarget : FuzzTarget
{
    const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    Font? _font;
    SceneObject? _canvas;
    RichTextExt? _rich;

    public override string Name => "richmarkup";

    public override void Open()
    {
        _font = Font.FromFile(FontFile);
        _canvas = new SceneObject("Canvas", new RectTransform());
        _canvas.AddComponent<Canvas>();
        var so = new SceneObject("Rich", new RectTransform());
        so.transform.SetParent(_canvas.transform, false);
        ((RectTransform)so.transform).sizeDelta = new System.Numerics.Vector2(300, 200);
        _rich = so.AddComponent<RichTextExt>();
        _rich.font = _font;
        _rich.fontSize = 20;
    }

    public override void Close()
    {
        EngineObject.DestroyImmediate(_canvas);
        if (_font != null) EngineObject.DestroyImmediate(_font);
    }

    public override IEnumerable<byte[]> Seeds()
    {
        yield return "<b>bold</b> <i>it<font size=\"30\" color=\"#ff0000\">big</font></i> &lt; &amp;"u8.ToArray();
        yield return "<u>under\nline</u> <a type=\"page\" value=\"2\">link</a><quad type=\"i\" value=\"s\" size=\"24\"/>"u8.ToArray();
        yield return "<u><a type=\"x\"><quad type=\"a\" value=\"b\" size=\"-3\"/></a></u><richText>x</richText>"u8.ToArray();
    }

    public override void Run(byte[] input)
    {
        try
        {
            _rich!.text = Encoding.UTF8.GetString(input);
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException)
        {
        }
        QuadBatch.Collect();
    }
}

/// <summary>The multipart and web-form writers: fields taken from the input; a field they refuse is an
/// <see cref="ArgumentException"/>, and every value they take appears in the body.</summary>
internal sealed class FormTarget : FuzzTarget
{
    public override string Name => "form";

    public override IEnumerable<byte[]> Seeds()
    {
        yield return "name\u0001小明\u0002photo\u0001\u0089PNG\r\n\u0002file\u0001a.txt\u0003text/plain"u8.ToArray();
        yield return "q\u0001a b&c=d%\u0002empty\u0001"u8.ToArray();
    }

    public override void Run(byte[] input)
    {
        // Fields split at 0x02, name and value at 0x01, a file's name and type after 0x03.
        var fields = Encoding.UTF8.GetString(input).Split('\u0002');
        var web = new WebForm();
        using var multipart = new MultipartFormData();
        foreach (var field in fields)
        {
            var parts = field.Split('\u0001');
            var name = parts[0];
            var value = parts.Length > 1 ? parts[1] : "";
            var file = parts.Length > 2 ? parts[2].Split('\u0003') : null;
            try
            {
                if (file == null)
                {
                    web.AddField(name, value);
                    multipart.AddParameter(name, value);
                }
                else
                {
                    var bytes = Encoding.UTF8.GetBytes(value);
                    web.AddBinaryData(name, bytes, file[0], file.Length > 1 ? file[1] : null);
                    multipart.AddFileObject(name, file[0], bytes, file.Length > 1 ? file[1] : null);
                }
            }
            catch (ArgumentException) { }
        }
        web.GetHeaders();
        web.GetData();
        multipart.GetData();
    }
}
