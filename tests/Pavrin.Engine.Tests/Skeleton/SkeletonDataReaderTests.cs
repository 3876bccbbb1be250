/*
 * Checks skeleton data at two levels. Most tests hand JSON text straight to
 * SkeletonDataReader.Read and look at the resulting ArmatureData or at the message of the
 * InvalidDataException. The last three go through SkeletonData.Prepare, which parses the bytes,
 * looks up textures and reports failures through the log instead of throwing. The hero JSON, the
 * texture table and the Data factory come from SkeletonScene, whose resolver reads the table that
 * a test may change before it calls Prepare.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Skeleton;

/// <summary>What the ".ske.json" reader makes of a file, and the faults it refuses with a message naming the place.</summary>
public class SkeletonDataReaderTests : SkeletonScene
{
    /// <summary>
    /// The name "test" comes back as ArmatureData.name and in the "skeleton data test:" prefix of
    /// each expected message, so changing it here breaks the fault table.
    /// </summary>
    static ArmatureData Read(string json) => SkeletonDataReader.Read(Encoding.UTF8.GetBytes(json), "test");

    [Fact]
    public void TheHeroReadsWithItsTreeSlotsImagesAndTimelines()
    {
        var data = Read(HeroJson);

        Assert.Equal("test", data.name);
        Assert.Equal(["root", "arm", "hand"], data.bones.Select(b => b.name));
        // A parent is an index into the bone list, with -1 for a bone that has none: "hand" gives
        // 1, the place of "arm".
        Assert.Equal([-1, 0, 1], data.bones.Select(b => b.parent));
        // The file gives "arm" only x and rotation; y falls back to 0 and both scales to 1.
        Assert.Equal((10f, 0f, 90f, 1f, 1f), (data.bones[1].x, data.bones[1].y, data.bones[1].rotation, data.bones[1].scaleX, data.bones[1].scaleY));
        Assert.Equal(["body", "hand"], data.slots.Select(s => s.name));
        // The file's colour has three components, so the alpha of 1 is filled in by the reader.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), data.slots[1].color);
        // "block" names an image directly; the hand's "dot" is its own attachment, moved along x.
        Assert.Equal("block", data.slots[0].attachments["block"].image.name);
        Assert.Equal(1f, data.slots[1].attachments["dot"].x);
        // An image given as a bare path has no rectangle, and one without a pivot gets its centre.
        Assert.Null(data.images["dot"].rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), data.images["block"].pivot);
        Assert.Equal("walk", data.defaultAnimation!.name);
        var walk = data.GetAnimation("walk")!;
        Assert.Equal((1f, 0), (walk.duration, walk.playTimes));
        // Timelines refer to their bone by index; 1 is "arm".
        var arm = walk.bones.Single(b => b.bone == 1);
        Assert.Equal([false, false], arm.translate.Select(k => k.stepped));
        // Stepping belongs to the key that carries the "curve"; the second key names none and is
        // linear.
        Assert.Equal([true, false], arm.rotate.Select(k => k.stepped));
        Assert.Equal([0f, 0.5f], arm.rotate.Select(k => k.time));
        // Frames count at the file's frame rate; a missing playTimes would be 1, "blink" asks for 2.
        var blink = data.GetAnimation("blink")!;
        // 6 frames / 30 per second = 0.2 s, compared with a tolerance because the quotient is not
        // exact in a float.
        Assert.Equal(0.2f, blink.duration, 1e-6f);
        Assert.Equal(2, blink.playTimes);
    }

    [Theory]
    [InlineData("""{"bones": []}""", null)]
    [InlineData("""{"bones": [], "animations": {"a": {"duration": 2}, "b": {}}}""", "a")]
    [InlineData("""{"bones": [], "animations": {"a": {"playTimes": 0}, "b": {}}, "defaultAnimation": "b"}""", "b")]
    public void TheDefaultAnimationIsTheNamedOneElseTheFirst(string json, string? expected)
    {
        // A file without animations has no default, hence the null-conditional access and the null
        // in the first case.
        Assert.Equal(expected, Read(json).defaultAnimation?.name);
    }

    [Fact]
    public void WithoutADurationALoopLastsUntilItsLastKey()
    {
        var data = Read("""
            {"bones": [{"name": "b"}], "slots": [{"name": "s", "bone": "b"}], "images": {"i": "Assets/i.png"},
             "animations": {"a": {"bones": {"b": {"rotate": [{"frame": 3}, {"frame": 45, "angle": 5}]}},
                                  "slots": {"s": {"attachment": [{"time": 2, "name": "i"}]}}}}}
            """);
        // The end is taken over bone and slot timelines together: the attachment key at 2 s
        // outlasts the rotate key at frame 45, which is placed by the default frame rate since the
        // file gives none.
        Assert.Equal(2f, data.GetAnimation("a")!.duration);
    }

    /// <summary>
    /// Pairs of a faulty file and the start of its message. A message walks from the outside in
    /// (animation, bone, timeline, key) and counts from 0, so in the time order case "key 1" is the
    /// second key, at 0.5 s after one at 1 s. The parent case shows that list order matters: "b"
    /// exists, but comes after the bone that names it.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{", "skeleton data test: not valid JSON (" },
        { "[]", "skeleton data test: the file must be a JSON object" },
        { """{"slots": []}""", "skeleton data test: required key \"bones\" is missing" },
        { """{"bones": [], "armature": {}}""", "skeleton data test: the file: key \"armature\" is not known here" },
        { """{"version": 2, "bones": []}""", "skeleton data test: \"version\" must be 1" },
        { """{"bones": [{"name": "a"}, {"name": "a"}]}""", "skeleton data test: bone \"a\" is given twice" },
        { """{"bones": [{"name": "a", "parent": "b"}, {"name": "b"}]}""", "skeleton data test: bone \"a\": parent \"b\" is not a bone listed before it" },
        { """{"bones": [{"name": "a", "x": "1"}]}""", "skeleton data test: bone \"a\": \"x\" must be a number" },
        { """{"bones": [{"x": 1}]}""", "skeleton data test: bone 0: required key \"name\" is missing" },
        { """{"bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "a", "attachment": "nope"}]}""",
            "skeleton data test: slot \"s\": attachment \"nope\" is neither an attachment of slot \"s\" nor an image" },
        { """{"images": {"i": "Textures/i.png"}, "bones": []}""", "skeleton data test: image \"i\" must be the asset path of a texture" },
        { """{"images": {"i": {"texture": "Assets/i.png", "rect": {"x": 0, "y": 0, "width": 0, "height": 4}}}, "bones": []}""",
            "skeleton data test: image \"i\": \"rect\": width and height must be above 0" },
        { """{"bones": [{"name": "a"}], "animations": {"m": {"bones": {"a": {"rotate": [{"time": 1}, {"time": 0.5}]}}}}}""",
            "skeleton data test: animation \"m\": bone \"a\": \"rotate\": key 1: keys must be in time order" },
        { """{"bones": [{"name": "a"}], "animations": {"m": {"bones": {"a": {"rotate": [{"angle": 1}]}}}}}""",
            "skeleton data test: animation \"m\": bone \"a\": \"rotate\": key 0: required key \"time\" (seconds) or \"frame\" is missing" },
        { """{"bones": [{"name": "a"}], "animations": {"m": {"bones": {"a": {"scale": [{"time": 0, "curve": "bezier"}]}}}}}""",
            "skeleton data test: animation \"m\": bone \"a\": \"scale\": key 0: \"curve\" must be \"linear\" or \"stepped\"" },
        { """{"bones": [{"name": "a"}], "animations": {"m": {"bones": {"b": {}}}}}""", "skeleton data test: animation \"m\": bone \"b\" is not a bone" },
        { """{"bones": [], "animations": {"m": {"playTimes": -1}}}""", "skeleton data test: animation \"m\": \"playTimes\" must be a whole number, 0 or more" },
        { """{"bones": [], "animations": {"m": {"duration": 1, "frames": 30}}}""", "skeleton data test: animation \"m\": give \"duration\" or \"frames\", not both" },
        { """{"bones": [], "animations": {"m": {}}, "defaultAnimation": "n"}""", "skeleton data test: \"defaultAnimation\" names \"n\", which is not an animation" },
        { """{"bones": [], "frameRate": 0}""", "skeleton data test: \"frameRate\" must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedWithAMessageNamingThePlace(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Read(json));
        // Only the start is compared, because the "not valid JSON (" entry stops where further
        // detail follows.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void BytesThatAreNotUtf8AreRefusedLikeAnyOtherFault()
    {
        // Calls the reader directly, since the Read helper encodes a string and could only ever
        // produce valid UTF-8.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonDataReader.Read(Defects.Read("skeleton/non-utf8-string.json"), "test"));
        Assert.Equal("skeleton data test: the bytes are not UTF-8 text", e.Message);
    }

    [Fact]
    public void PreparingParsesOnceBindsTexturesAndKeepsTheFirstSettings()
    {
        var data = Data();
        var first = data.Prepare(isUGUI: true, armatureScale: 0.02f, textureScale: 2f);
        // Differs from the first call in each argument, so any setting taken over from it would
        // show in the asserts below.
        var second = data.Prepare(isUGUI: false, armatureScale: 1f, textureScale: 1f);

        Assert.Same(first, second);
        Assert.Same(first, data.armatureData);
        Assert.True(data.isUGUI);
        Assert.Equal((0.02f, 2f), (data.armatureScale, data.textureScale));
        var block = first!.images["block"];
        Assert.Same(textures["Assets/T/hero.png"], block.texture);
        // The rectangle covers 20 of the texture's 40 pixels across and its full height of 20,
        // which gives 0.5 by 1.
        Assert.Equal(new Rect(0, 0, 0.5f, 1), block.uv);
        Assert.Equal(new Vector2(10, 10), block.size); // 20 pixels at 2 pixels per data unit
    }

    [Fact]
    public void DataThatDoesNotParseIsAnErrorOnceAndNoArmature()
    {
        var data = Data("{\"bones\": 3}", "broken");

        // A parse failure gives null here rather than an exception; the text goes to data.error,
        // and the read of armatureData that follows must not log it a second time.
        Assert.Null(data.Prepare());
        Assert.Null(data.armatureData);
        Assert.Equal("skeleton data broken: \"bones\" must be an array of bones", data.error);
        Assert.Single(logged, l => l.type == LogType.Error);
    }

    [Fact]
    public void AnImageWithoutItsTextureOrOutsideItDrawsNothingWithAWarning()
    {
        // The resolver looks in this table at the time of the call, so emptying it before Prepare
        // is enough to make the hero texture vanish.
        textures.Clear();
        textures["Assets/T/small.png"] = new Texture2D(8, 8);
        var data = Data("""
            {"images": {"gone": "Assets/T/gone.png", "big": {"texture": "Assets/T/small.png", "rect": {"x": 4, "y": 0, "width": 8, "height": 8}}},
             "bones": [{"name": "b"}], "slots": [{"name": "s", "bone": "b", "attachment": "gone"}, {"name": "t", "bone": "b", "attachment": "big"}]}
            """);

        // Bad images do not fail the whole armature: each loses its texture and logs one warning.
        // "big" starts at x 4 and is 8 wide, so it would end at 12 on a texture 8 wide.
        var armature = data.Prepare()!;

        Assert.Null(armature.images["gone"].texture);
        Assert.Null(armature.images["big"].texture);
        Assert.Equal(2, logged.Count(l => l.type == LogType.Warning));
        Assert.Contains(logged, l => l.text.Contains("texture \"Assets/T/gone.png\" is not found"));
        Assert.Contains(logged, l => l.text.Contains("its rectangle does not fit the 8x8 texture"));
    }
}
