/*
 * Builds bundles with BundleWriter, opens them from disk or memory, and compares what comes out
 * with what went in. Sample supplies one named asset per AssetKind, which one test loads alone and
 * another packs together with the rest. Further tests fix the byte layout, the alignment, the
 * input the writer refuses and the state a failed write leaves behind. WriteFile uses test.ab
 * unless told otherwise, so writing twice in one test replaces the first file.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

public sealed class BundleRoundTripTests : BundleTestBase
{
    /// <summary>
    /// The first 24 bytes of a WAV file, with no samples. That is enough for the clip's format to
    /// come out as Wav.
    /// </summary>
    static readonly byte[] Wav = [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0, 1, 0, 1, 0];
    static readonly byte[] Mp3 = [0xFF, 0xFB, 0x90, 0x64, 1, 2, 3, 4];

    /// <summary>
    /// Taken from the enum itself, so a newly added kind runs through the theory at once and throws
    /// in Sample until it is given an arm there.
    /// </summary>
    public static TheoryData<AssetKind> Kinds => new(Enum.GetValues<AssetKind>());

    /// <summary>The stored bytes and metadata of a sample asset of each kind.</summary>
    static (string name, byte[] bytes, Dictionary<string, string> meta) Sample(AssetKind kind) => kind switch
    {
        AssetKind.ObjectTemplate => ("Assets/Res/Open/Open.prefab", Encoding.UTF8.GetBytes("""{"name":"Open","children":[{"name":"Logo","layer":5}]}"""), new()),
        AssetKind.Texture => ("Assets/Res/Open/bg.png", Checker().EncodeToPNG(), new() { ["filter"] = "point" }),
        AssetKind.Audio => ("Assets/Res/Sound/click.wav", Wav, new()),
        AssetKind.Text => ("Assets/Res/Lua/Main.lua.txt", Encoding.UTF8.GetBytes("\uFEFFprint('héllo 你好')"), new()),
        AssetKind.Bytes => ("Assets/Res/Data/table.bytes", [0, 1, 2, 255, 254, 0], new() { ["compressed"] = "no" }),
        AssetKind.Material => ("Assets/Res/Mat/Gray.mat", Encoding.UTF8.GetBytes("""{"shader":"Pavrin/UI/Default Gray"}"""), new()),
        AssetKind.Shader => ("Assets/Res/Shader/Gray.shader", Encoding.UTF8.GetBytes("void main() {}"), new() { ["name"] = "Pavrin/UI/Default Gray" }),
        AssetKind.SkeletonData => ("Assets/Res/Anim/Dragon_ske.json", Encoding.UTF8.GetBytes("""{"armature":[]}"""), new()),
        AssetKind.Video => ("Assets/Res/Video/intro.mp4", [], new() { ["url"] = "Video/intro.mp4" }),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_comes_back_from_a_file_as_its_object(AssetKind kind)
    {
        var (name, bytes, meta) = Sample(kind);
        var writer = new BundleWriter();
        writer.Add(name, kind, bytes, meta);
        var bundle = Bundle.LoadFromFile(WriteFile(writer))!;

        var entry = bundle.GetEntry(name)!;
        Assert.Equal((kind, (long)bytes.Length), (entry.kind, entry.length));
        Assert.Equal(meta, entry.metadata);
        var asset = bundle.LoadAsset(name);
        Assert.NotNull(asset);
        // Asking with the matching kind must return the cached object, not a second one.
        Assert.Same(asset, bundle.LoadAsset(name, kind));
        // Not every loaded object is an Asset, so the comparison of raw bytes and metadata runs
        // only for those that are.
        if (asset is Asset stored)
        {
            Assert.Equal(bytes, stored.bytes);
            Assert.Equal(meta, stored.metadata);
        }
        switch (asset)
        {
            case ObjectTemplate t:
                Assert.Equal("Open", t.name);
                var copy = t.Instantiate();
                Assert.Equal("Open(Clone)", copy.name);
                Assert.Equal(5, copy.transform.Find("Logo")!.sceneObject.layer);
                break;
            case Texture2D tex:
                Assert.Equal("bg", tex.name);
                Assert.Equal(Checker().GetRawTextureData(), tex.GetRawTextureData());
                break;
            case AudioClipData clip:
                Assert.Equal(("click", AudioFormat.Wav), (clip.name, clip.format));
                break;
            // The guarded case must precede the plain TextAsset case, because text and bytes both
            // load as TextAsset. Only the last extension is cut, so Main.lua.txt becomes Main.lua,
            // and the leading byte order mark in the sample is missing from text.
            case TextAsset text when kind == AssetKind.Text:
                Assert.Equal(("Main.lua", "print('héllo 你好')"), (text.name, text.text));
                break;
            case TextAsset data:
                Assert.Equal("table", data.name);
                break;
            case MaterialData mat:
                Assert.Contains("Default Gray", mat.text);
                break;
            case ShaderData shader:
                // The name comes from the "name" metadata; the file name alone would have given
                // Gray.
                Assert.Equal(("Pavrin/UI/Default Gray", "void main() {}"), (shader.name, shader.source));
                break;
            case SkeletonData ske:
                Assert.Equal("Dragon_ske", ske.name);
                break;
            case VideoClipData video:
                // The sample stores no bytes at all: the url is carried by the metadata, while the
                // name comes from intro.mp4.
                Assert.Equal(("intro", "Video/intro.mp4"), (video.name, video.url));
                break;
            default:
                Assert.Fail("unexpected object " + asset.GetType().Name + " for " + kind);
                break;
        }
    }

    [Fact]
    public void A_bundle_of_every_kind_lists_its_assets_in_order_and_filters_by_kind()
    {
        var writer = new BundleWriter();
        foreach (var kind in Enum.GetValues<AssetKind>())
        {
            var (name, bytes, meta) = Sample(kind);
            writer.Add(name, kind, bytes, meta);
        }
        var bundle = Bundle.LoadFromFile(WriteFile(writer))!;

        // Positions in names follow the numeric order of AssetKind. The checks below rely on 1
        // being the texture and 3 being a text or bytes asset, so renumbering the enum breaks
        // them.
        var names = Enum.GetValues<AssetKind>().Select(k => Sample(k).name).ToArray();
        // The sample names are not alphabetical, so this shows that the listing keeps the order in
        // which assets were added.
        Assert.Equal(names, bundle.GetAllAssetNames());
        var all = bundle.LoadAllAssets();
        Assert.Equal(names.Length, all.Length);
        Assert.IsType<Texture2D>(Assert.Single(bundle.LoadAllAssets(AssetKind.Texture)));
        // Text and bytes are one object type, so each filter finds both.
        Assert.Equal(2, bundle.LoadAllAssets(AssetKind.Text).Length);
        Assert.Same(all[1], bundle.LoadAsset<Texture2D>(names[1]));
        // A type or kind that does not fit gives null rather than an exception, even though the
        // name exists and the asset is already loaded.
        Assert.Null(bundle.LoadAsset<TextAsset>(names[1]));
        Assert.Null(bundle.LoadAsset(names[1], AssetKind.Audio));
        Assert.NotNull(bundle.LoadAsset(names[3], AssetKind.Bytes));
    }

    [Fact]
    public void Names_are_exact_and_missing_ones_give_null_without_an_error()
    {
        var writer = new BundleWriter();
        writer.Add("Assets/A.txt", AssetKind.Text, "a"u8.ToArray());
        var bundle = Bundle.LoadFromFile(WriteFile(writer))!;

        Assert.True(bundle.Contains("Assets/A.txt"));
        Assert.False(bundle.Contains("assets/a.txt"));
        Assert.Null(bundle.LoadAsset("assets/a.txt"));
        // Neither a different case nor the bare file name finds the asset; only the full stored
        // name does.
        Assert.Null(bundle.GetEntry("A"));
        Assert.DoesNotContain(logged, l => l.type >= LogType.Error);
    }

    [Fact]
    public void A_destroyed_asset_is_read_again_on_the_next_load()
    {
        var writer = new BundleWriter();
        writer.Add("t.txt", AssetKind.Text, "hi"u8.ToArray());
        var bundle = Bundle.LoadFromFile(WriteFile(writer))!;

        var first = bundle.LoadAsset<TextAsset>("t.txt")!;
        // Destroying the object must also end its use by the cache. The next load builds a new
        // object from the stored bytes, while the destroyed one reports empty bytes.
        EngineObject.DestroyImmediate(first);
        var second = bundle.LoadAsset<TextAsset>("t.txt")!;

        Assert.NotSame(first, second);
        Assert.Empty(first.bytes);
        Assert.Equal("hi", second.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    [InlineData(3 * 1024 * 1024 + 7)]
    public void Payloads_of_any_size_round_trip_from_files_and_memory(int size)
    {
        // The size doubles as the seed, so a failing case repeats with the same bytes.
        var payload = RandomBytes(size, size);
        var writer = new BundleWriter();
        // One-byte neighbours on both sides expose a wrong offset or length. With size 0 the
        // payload takes no room, yet the asset after it must still read as 43.
        writer.Add("before", AssetKind.Bytes, [42]);
        writer.Add("payload", AssetKind.Bytes, payload);
        writer.Add("after", AssetKind.Bytes, [43]);

        foreach (var bundle in new[] { Bundle.LoadFromFile(WriteFile(writer))!, Bundle.LoadFromMemory(writer.ToArray(), "mem") })
        {
            Assert.Equal(payload, bundle.LoadAsset<TextAsset>("payload")!.bytes);
            Assert.Equal([43], bundle.LoadAsset<TextAsset>("after")!.bytes);
        }
    }

    [Fact]
    public void Names_and_metadata_keep_every_character()
    {
        // The dragon lies outside the basic plane and takes two chars in a string, so this also
        // covers surrogate pairs, which are valid, unlike a lone half.
        var name = "Assets/Res/角色/🐉 dragon (1).prefab";
        var meta = new Dictionary<string, string> { ["名"] = "值", ["empty"] = "", ["name"] = "龍" };
        var writer = new BundleWriter();
        writer.Add(name, AssetKind.Bytes, [1], meta);
        var bundle = Bundle.LoadFromMemory(writer.ToArray());

        Assert.Equal([name], bundle.GetAllAssetNames());
        Assert.Equal(meta, bundle.GetEntry(name)!.metadata);
        // The "name" metadata overrides the name that would come from the path. The empty value
        // under "empty" must survive too, as the metadata comparison above shows.
        Assert.Equal("龍", bundle.LoadAsset(name)!.name);
    }

    [Fact]
    public void The_writer_lays_out_the_documented_bytes()
    {
        var writer = new BundleWriter();
        writer.Add("a", AssetKind.Text, "hi"u8.ToArray(), new Dictionary<string, string> { ["k"] = "v" });
        var bytes = writer.ToArray();

        // One entry of 29 bytes: 7 up to the metadata count, 8 for the offset 80, 8 for the length
        // 2, and 6 for the pair k and v. Strings carry a two-byte length in front, and numbers are
        // little-endian.
        byte[] toc =
        [
            1, 0, (byte)'a', 4, 0, 1, 0,
            80, 0, 0, 0, 0, 0, 0, 0,
            2, 0, 0, 0, 0, 0, 0, 0,
            1, 0, (byte)'k', 1, 0, (byte)'v',
        ];
        // Crc32 leaves the starting value and the final inversion to its caller. The sum covers
        // the table of contents only, not the header or the payload.
        var crc = PngEncoder.Crc32(0xFFFFFFFFu, toc) ^ 0xFFFFFFFFu;
        // The header takes 40 bytes and the table 29, which ends at 69. Eleven zero bytes pad to
        // 80, the next multiple of 16, where the two payload bytes start, so the file ends at 82.
        // A change to this layout makes bundles already written unreadable to code that follows
        // the new one.
        byte[] expected =
        [
            0x89, 0x50, 0x42, 0x4E, 0x0D, 0x0A, 0x1A, 0x0A,
            1, 0, 0, 0,
            1, 0, 0, 0,
            (byte)toc.Length, 0, 0, 0,
            (byte)crc, (byte)(crc >> 8), (byte)(crc >> 16), (byte)(crc >> 24),
            80, 0, 0, 0, 0, 0, 0, 0,
            82, 0, 0, 0, 0, 0, 0, 0,
            .. toc,
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            (byte)'h', (byte)'i',
        ];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void The_same_input_gives_the_same_bytes_and_assets_start_on_16_byte_boundaries()
    {
        BundleWriter Build(params (string key, string value)[] meta)
        {
            var w = new BundleWriter();
            // Thirteen bytes leave the end of x off a boundary, so y lands on a multiple of 16
            // only if the writer pads by three.
            w.Add("x", AssetKind.Bytes, RandomBytes(13, 1), meta.ToDictionary(m => m.key, m => m.value));
            w.Add("y", AssetKind.Bytes, RandomBytes(5, 2));
            return w;
        }
        var one = Build(("b", "2"), ("a", "1")).ToArray();
        var two = Build(("a", "1"), ("b", "2")).ToArray();
        // The two builds differ only in the order in which metadata was added, so the writer must
        // put the keys in an order of its own.
        Assert.Equal(one, two);

        var source = new MemoryBundleSource(one, "mem");
        Assert.All(BundleFormat.ReadTableOfContents(source), e => Assert.Equal(0, e.offset % 16));
    }

    [Fact]
    public void Files_added_by_path_are_copied_when_written()
    {
        var png = PathOf("src.png");
        File.WriteAllBytes(png, Checker().EncodeToPNG());
        var big = PathOf("src.bin");
        // Large enough that a copy done in small blocks needs many rounds, while the PNG covers a
        // short file.
        var payload = RandomBytes(2_500_000, 7);
        File.WriteAllBytes(big, payload);
        var writer = new BundleWriter();
        writer.AddFile("img", AssetKind.Texture, png);
        writer.AddFile("bin", AssetKind.Bytes, big);
        var bundle = Bundle.LoadFromFile(WriteFile(writer))!;

        Assert.Equal(Checker().GetRawTextureData(), bundle.LoadAsset<Texture2D>("img")!.GetRawTextureData());
        Assert.Equal(payload, bundle.LoadAsset<TextAsset>("bin")!.bytes);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_bundle_and_leaves_no_temporary_file()
    {
        var good = new BundleWriter();
        good.Add("old", AssetKind.Text, "old"u8.ToArray());
        var path = WriteFile(good);
        var before = File.ReadAllBytes(path);

        var source = PathOf("grows.bin");
        File.WriteAllBytes(source, [1, 2, 3]);
        var bad = new BundleWriter();
        // AddFile notes the size of three bytes now but reads the contents in Write. The file
        // grows to four in between, so the offsets planned from the old size would no longer fit.
        bad.AddFile("grows", AssetKind.Bytes, source);
        File.WriteAllBytes(source, [1, 2, 3, 4]);

        var e = Assert.Throws<IOException>(() => bad.Write(path));
        Assert.Contains("changed size", e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The folder may hold only the source and the old bundle. Anything the writer created
        // before it failed must be gone.
        Assert.Equal(["grows.bin", "test.ab"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each row gives a name, a kind, the data and a part of the expected message. The row "dup"
    /// depends on the test adding that name first. The last name has 70,000 characters, more than a
    /// two-byte length can express.
    /// </summary>
    public static TheoryData<string, AssetKind, byte[], string> Refusals => new()
    {
        { "", AssetKind.Text, [1], "empty" },
        { "dup", AssetKind.Text, [1], "already in the bundle" },
        { "pic", AssetKind.Texture, "GIF89a"u8.ToArray(), "neither a PNG nor a JPEG" },
        { "odd", (AssetKind)77, [1], "unknown asset kind" },
        { new string('n', 70_000), AssetKind.Text, [1], "longer than 65535" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_writer_refuses_what_a_reader_would_reject(string name, AssetKind kind, byte[] data, string message)
    {
        var writer = new BundleWriter();
        writer.Add("dup", AssetKind.Text, [0]);
        var e = Assert.Throws<ArgumentException>(() => writer.Add(name, kind, data));
        Assert.Contains(message, e.Message);
        // Still 1, for the "dup" added above: a refused Add must leave no partial entry behind.
        Assert.Equal(1, writer.count);
    }

    [Fact]
    public void The_writer_refuses_names_and_metadata_that_are_not_text()
    {
        var writer = new BundleWriter();
        // Half a surrogate pair has no UTF-8 form, so it could not be read back as the same name.
        Assert.Contains("lone surrogate", Assert.Throws<ArgumentException>(() => writer.Add("bad\uD800", AssetKind.Text, [1])).Message);
        // An empty key is refused, although an empty value is accepted.
        Assert.Throws<ArgumentException>(() => writer.Add("a", AssetKind.Text, [1], new Dictionary<string, string> { [""] = "x" }));
        Assert.Throws<ArgumentException>(() => writer.Add("a", AssetKind.Text, [1], new Dictionary<string, string> { ["k"] = "\uDC00" }));
        Assert.Equal(0, writer.count);
    }

    [Fact]
    public void A_jpeg_texture_decodes_with_row_zero_at_the_top()
    {
        // Read from the test's output folder, so the fixture has to be copied there by the build.
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Graphics", "Fixtures", "red-over-blue.jpg"));
        var writer = new BundleWriter();
        writer.Add("photo.jpg", AssetKind.Texture, jpeg);
        var tex = Bundle.LoadFromMemory(writer.ToArray()).LoadAsset<Texture2D>("photo.jpg")!;

        var top = tex.GetPixel(tex.width / 2, 0);
        var bottom = tex.GetPixel(tex.width / 2, tex.height - 1);
        // JPEG is lossy, so the colours are checked against wide limits instead of exact values.
        // Sampling the middle column of the first and last rows keeps away from the border between
        // the halves.
        Assert.True(top.r > 0.8f && top.b < 0.2f, "top is " + top);
        Assert.True(bottom.b > 0.8f && bottom.r < 0.2f, "bottom is " + bottom);
    }

    [Fact]
    public void Templates_keep_local_transforms_and_write_back_what_they_read()
    {
        var root = new SceneObject("Dialog") { layer = 5, tag = "UI" };
        root.transform.localPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("Btn_Confirm");
        // Passing false keeps the child's local values as they are instead of adjusting them to
        // hold its world position under the moved root.
        child.transform.SetParent(root.transform, false);
        child.transform.localEulerAngles = new Vector3(0, 0, 90);
        child.transform.localScale = new Vector3(2, 2, 1);
        // An inactive child must be written too, and the Find on the copy below has to reach it
        // although it is inactive.
        child.SetActive(false);
        var writer = new BundleWriter();
        writer.Add("Dialog.prefab", AssetKind.ObjectTemplate, TemplateJson.Write(root));
        var template = Bundle.LoadFromMemory(writer.ToArray()).LoadAsset<ObjectTemplate>("Dialog.prefab")!;

        var copy = template.Instantiate();
        var copyChild = copy.transform.Find("Btn_Confirm")!;
        Assert.Equal(("Dialog(Clone)", 5, "UI", true), (copy.name, copy.layer, copy.tag, copy.activeInHierarchy));
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        Assert.False(copyChild.sceneObject.activeSelf);
        // Compared to three decimals, since an angle kept as a rotation may come back slightly off
        // 90.
        Assert.Equal(90, copyChild.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), copyChild.localScale);
        // Compares against template.root, not the copy, whose name has gained "(Clone)". Equal
        // output means that nothing TemplateJson writes was lost or altered on the way through the
        // bundle.
        Assert.Equal(TemplateJson.Write(root), TemplateJson.Write(template.root));
    }
}
