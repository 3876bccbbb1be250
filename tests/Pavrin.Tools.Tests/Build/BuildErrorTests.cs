/*
 * Runs the build on small source trees that each carry a fault and checks the start of the error
 * text and what is left on disk. A static table maps a case name to a step that spoils the tree
 * and to the message expected for it; one theory runs through the names, lays the fault over a
 * minimal tree and builds. The private helpers each write one piece of the tree and return the
 * test object, so that a table entry can chain several of them in a single expression. A separate
 * test builds the same tree twice, good and then broken, to see that the first result survives.
 * The tree's folders, the build call and the plain file writers come from the fixture base class.
 */
namespace Pavrin.Tools.Tests.Build;

/// <summary>Source trees with one fault each, built directly: the fault's message, and nothing written.</summary>
public sealed class BuildErrorTests : SourceTreeFixture
{
    /// <summary>
    /// The rule for bundle names as the build words it, kept with its surrounding brackets. The
    /// capitals case needs the wording without them and cuts one character from each end with
    /// [1..^1], so text added outside the brackets here would end up in, or break, that expected
    /// message.
    /// </summary>
    const string Valid = "(lower-case letters, digits, \"_\", \"-\" and \".\" in \"/\"-separated parts that begin with a letter or digit, ending in \".ab\")";

    /// <summary>
    /// The table is static while a tree belongs to one test object, so each step receives that
    /// object as its argument. Entries are set through the indexer: a repeated name compiles and
    /// silently replaces the earlier case, so names must stay unique. A message is only the
    /// beginning of the expected text; "config.txt: not valid JSON (" stops at the bracket, where
    /// the details of the parse error would follow. Byte positions count from zero: in 68 C3 28 the
    /// byte C3 opens a two-byte character that 28 cannot continue, which is reported as byte 1.
    /// Within a chain, later writes to the same path win.
    /// </summary>
    static readonly Dictionary<string, (Action<BuildErrorTests> arrange, string message)> Cases = new()
    {
        // The package files.
        ["version file missing"] = (t => File.Delete(t.src + "/version.txt"), "version.txt is missing from the source tree"),
        ["bundle map missing"] = (t => File.Delete(t.src + "/bundles.json"), "bundles.json is missing from the source tree"),
        ["main script missing"] = (t => File.Delete(t.src + "/Lua/Main.lua"), "Lua/Main.lua is missing from the source tree"),
        ["config not JSON"] = (t => t.Write("config.txt", "{\"env\": "), "config.txt: not valid JSON ("),
        ["config with a byte-order mark"] = (t => t.Write("config.txt", "\uFEFF" + ConfigText), "config.txt: not valid JSON ("),
        ["config without url"] = (t => t.Write("config.txt", """{"env":"dev","config":"c","httpServer":{}}"""), "config.txt: required key \"url\" is missing"),
        ["config url not an object"] = (t => t.Write("config.txt", """{"env":"dev","config":"c","httpServer":{},"url":3}"""),
            "config.txt: key \"url\" must be an object of names to URLs"),
        ["channel without wechat appId"] = (t => t.Write("channel.txt", """{"channelId":"d","appUrl":"a","wechat":{},"baidu":{"appKey":""}}"""),
            "channel.txt: required key \"wechat\".\"appId\" is missing"),
        ["channel with a null appUrl"] = (t => t.Write("channel.txt", """{"channelId":"d","appUrl":null,"wechat":{"appId":""},"baidu":{"appKey":""}}"""),
            "channel.txt: key \"appUrl\" is null"),
        ["privacy terms not UTF-8"] = (t => t.WriteBytes("privacy.txt", [0x41, 0xFF, 0x42]), "privacy.txt: not valid UTF-8 text (byte 1)"),
        ["version not JSON"] = (t => t.Write("version.txt", "1.0.0"), "version.txt: not valid JSON ("),
        ["version without resUrl"] = (t => t.Write("version.txt", """{"version":"1.0.0","resVersions":[]}"""), "version.txt: required key \"resUrl\" is missing"),
        ["version without resVersions"] = (t => t.Write("version.txt", """{"version":"1.0.0","resUrl":"u"}"""), "version.txt: required key \"resVersions\" is missing"),
        ["version of two numbers"] = (t => t.Write("version.txt", """{"version":"1.0","resUrl":"u","resVersions":[]}"""),
            "version.txt: key \"version\" must be three decimal numbers joined by dots, such as \"1.0.0\""),
        ["version forceUpdate not a boolean"] = (t => t.Write("version.txt", """{"version":"1.0.0","resUrl":"u","forceUpdate":"yes","resVersions":[]}"""),
            "version.txt: key \"forceUpdate\" must be true or false"),
        ["resource version without md5"] = (t => t.Write("version.txt", """{"version":"1.0.0","resUrl":"u","resVersions":[{"version":"1","url":"a","size":1}]}"""),
            "version.txt: \"resVersions\" item 0: required key \"md5\" is missing"),
        ["resource version too large"] = (t => t.Write("version.txt", """{"version":"1.0.0","resUrl":"u","resVersions":[{"version":"1","url":"a","md5":"m","size":4294967296}]}"""),
            "version.txt: \"resVersions\" item 0: key \"size\" must be an integer that fits 32 bits"),
        ["resource version size a string"] = (t => t.Defect("version/size-string.txt", "version.txt"), "version.txt: \"resVersions\" item 0: key \"size\" must be an integer that fits 32 bits"),
        ["resource version size true"] = (t => t.Defect("version/size-true.txt", "version.txt"), "version.txt: \"resVersions\" item 0: key \"size\" must be an integer that fits 32 bits"),
        ["resource version size null"] = (t => t.Defect("version/size-null.txt", "version.txt"), "version.txt: \"resVersions\" item 0: key \"size\" must be an integer that fits 32 bits"),
        ["version with a byte that is not UTF-8"] = (t => t.Defect("version/non-utf8.txt", "version.txt"), "version.txt: key \"resUrl\" is not valid text"),
        ["version with a lone surrogate"] = (t => t.Defect("version/lone-surrogate.txt", "version.txt"), "version.txt: key \"resVersions\"[0].\"url\" is not valid text"),
        ["version with a line break"] = (t => t.Defect("version/trailing-newline.txt", "version.txt"),
            "version.txt: key \"version\" must be three decimal numbers joined by dots, such as \"1.0.0\""),
        ["config with a lone surrogate"] = (t => t.Defect("config/lone-surrogate.txt", "config.txt"), "config.txt: key \"env\" is not valid text"),
        ["channel with a lone surrogate"] = (t => t.Defect("channel/lone-surrogate.txt", "channel.txt"), "channel.txt: key \"wechat\".\"appId\" is not valid text"),

        // Bundle maps.
        ["map not JSON"] = (t => t.Write("bundles.json", "{\"a.ab\": [}"), "bundles.json: not valid JSON ("),
        ["map an array"] = (t => t.Write("bundles.json", "[]"), "bundles.json: the document must be a JSON object of bundle names to arrays of asset paths"),
        ["bundle name in capitals"] = (t => t.Map("UI/Open.ab"), "bundles.json: bundle name \"UI/Open.ab\" is not valid: a bundle name is " + Valid[1..^1]),
        ["bundle name without .ab"] = (t => t.Map("ui/open"), "bundles.json: bundle name \"ui/open\" is not valid"),
        ["bundle name with an empty part"] = (t => t.Map("ui//open.ab"), "bundles.json: bundle name \"ui//open.ab\" is not valid"),
        ["bundle name climbing up"] = (t => t.Map("../open.ab"), "bundles.json: bundle name \"../open.ab\" is not valid"),
        ["app bundle named like an add-on"] = (t => t.Map("addons.ab"),
            "bundles.json: bundle name \"addons.ab\" begins with \"addon\", which the app takes for an add-on bundle; add-on packages go under Addons/"),
        ["bundle given twice"] = (t => t.Write("bundles.json", """{"a.ab": [], "a.ab": []}"""), "bundles.json: key \"a.ab\" is given twice"),
        ["bundle value not an array"] = (t => t.Write("bundles.json", """{"a.ab": "Assets"}"""), "bundles.json: bundle \"a.ab\": the value must be an array of asset paths"),
        ["entry not a string"] = (t => t.Write("bundles.json", """{"a.ab": [1]}"""), "bundles.json: bundle \"a.ab\": every entry must be a string (an asset path)"),
        ["entry naming nothing"] = (t => t.Map("a.ab", "Assets/Nope"),
            "bundles.json: bundle \"a.ab\": entry \"Assets/Nope\" is neither a file nor a folder of Assets/"),
        ["folder entry naming a file"] = (t => t.WithPng("Assets/a.png").Map("a.ab", "Assets/a.png/"),
            "bundles.json: bundle \"a.ab\": entry \"Assets/a.png/\" is neither a file nor a folder of Assets/"),
        ["entry climbing out"] = (t => t.Map("a.ab", "Assets/../version.txt"), "bundles.json: bundle \"a.ab\": entry \"Assets/../version.txt\" is not an asset path"),
        ["entry outside Assets"] = (t => t.Map("a.ab", "version.txt"), "bundles.json: bundle \"a.ab\": entry \"version.txt\" is not an asset path"),
        ["entry absolute"] = (t => t.Map("a.ab", "/etc/hostname"), "bundles.json: bundle \"a.ab\": entry \"/etc/hostname\" is not an asset path"),
        ["entry with backslashes"] = (t => t.WithPng("Assets/a.png").Map("a.ab", "Assets\\a.png"), "bundles.json: bundle \"a.ab\": entry \"Assets\\a.png\" is not an asset path"),
        ["asset in two bundles"] = (t => t.WithPng("Assets/A/a.png").Write("bundles.json", """{"one.ab": ["Assets/A"], "two.ab": ["Assets/A/a.png"]}"""),
            "asset \"Assets/A/a.png\" is in two bundles: \"one.ab\" and \"two.ab\""),
        ["asset in the app and an add-on"] = (t => t.WithPng("Assets/a.png").Map("one.ab", "Assets").Addon("x").WithPng("Addons/x/Assets/a.png").Write("Addons/x/bundles.json", """{"b.ab": ["Assets/a.png"]}"""),
            "asset \"Assets/a.png\" is in two bundles: \"one.ab\" and \"addon/x/b.ab\""),

        // Asset kinds and contents.
        ["unknown ending"] = (t => t.Write("Assets/art.psd", "x").Map("a.ab", "Assets"), "Assets/art.psd: \".psd\" files have no asset kind (known: .ske.json .prefab"),
        ["ending in capitals"] = (t => t.WithPng("Assets/A.PNG").Map("a.ab", "Assets"),
            "Assets/A.PNG: the ending \".PNG\" must be written \".png\" (the app types assets by their exact extension)"),
        ["no ending"] = (t => t.Write("Assets/LICENSE", "x").Map("a.ab", "Assets"), "Assets/LICENSE: a file without an extension has no asset kind"),
        ["template without a name"] = (t => t.Write("Assets/a.prefab", """{"children": []}""").Map("a.ab", "Assets"),
            "Assets/a.prefab: object template Assets/a.prefab: root object: \"name\" (a string) is missing"),
        ["template not JSON"] = (t => t.Write("Assets/a.prefab", "{\"name\": ").Map("a.ab", "Assets"), "Assets/a.prefab: object template Assets/a.prefab: "),
        ["texture of another format"] = (t => t.Write("Assets/a.png", "GIF89a").Map("a.ab", "Assets"),
            "Assets/a.png: a texture must be a PNG or JPEG file, and this one begins with neither signature"),
        ["text not UTF-8"] = (t => t.WriteBytes("Assets/a.txt", [0x68, 0xC3, 0x28]).Map("a.ab", "Assets"),
            "Assets/a.txt: not valid UTF-8 text (byte 1); texts are stored and read as UTF-8"),
        ["skeletal data not JSON"] = (t => t.Write("Assets/hero.ske.json", "{armature}").Map("a.ab", "Assets"), "Assets/hero.ske.json: not valid JSON ("),
        ["skeletal data with a misspelt key"] = (t => t.Write("Assets/hero.ske.json", """{"bones": [{"name": "root", "rotaton": 5}]}""").Map("a.ab", "Assets"),
            "Assets/hero.ske.json: bone \"root\": key \"rotaton\" is not known here (known: name, parent, x, y, rotation, scaleX, scaleY)"),
        ["skeletal slot on a missing bone"] = (t => t.Write("Assets/hero.ske.json", """{"bones": [{"name": "root"}], "slots": [{"name": "s", "bone": "arm"}]}""").Map("a.ab", "Assets"),
            "Assets/hero.ske.json: slot \"s\": bone \"arm\" is not a bone"),
        ["skeletal image of another kind"] = (t => t.Write("Assets/hero.ske.json", """{"images": {"body": "Assets/b.txt"}, "bones": [{"name": "root"}]}""").Write("Assets/b.txt", "b").Map("a.ab", "Assets"),
            "Assets/hero.ske.json references \"Assets/b.txt\" as texture \"body\", which is not a texture"),
        ["skeletal image texture missing"] = (t => t.Write("Assets/hero.ske.json", """{"images": {"body": {"texture": "Assets/gone.png"}}, "bones": [{"name": "root"}]}""").Map("a.ab", "Assets"),
            "Assets/hero.ske.json references \"Assets/gone.png\" as texture \"body\", which does not exist"),
        ["shader line without a name"] = (t => t.Write("Assets/a.shader", "// shader:  \nvoid main() {}").Map("a.ab", "Assets"),
            "Assets/a.shader: the line \"// shader:\" names no shader"),
        ["material without a shader"] = (t => t.Write("Assets/a.mat", """{"properties": {}}""").Map("a.ab", "Assets"), "Assets/a.mat: required key \"shader\" is missing"),
        ["material with a misspelt key"] = (t => t.Write("Assets/a.mat", """{"shader": "s", "texture": {}}""").Map("a.ab", "Assets"),
            "Assets/a.mat: key \"texture\" is not part of a material (shader, properties, textures, keywords)"),
        ["material property of five numbers"] = (t => t.Write("Assets/a.mat", """{"shader": "s", "properties": {"_C": [1, 2, 3, 4, 5]}}""").Map("a.ab", "Assets"),
            "Assets/a.mat: property \"_C\" must be a number or an array of 2 to 4 numbers"),
        ["material texture of another kind"] = (t => t.Write("Assets/a.mat", """{"shader": "s", "textures": {"_MainTex": "Assets/b.txt"}}""").Write("Assets/b.txt", "b").Map("a.ab", "Assets"),
            "Assets/a.mat references \"Assets/b.txt\" as texture \"_MainTex\", which is not a texture"),

        // References and dependencies.
        ["reference to a missing asset"] = (t => t.WithTemplate("Assets/UI/a.prefab", "Assets/Art/gone.png").Map("a.ab", "Assets"),
            "Assets/UI/a.prefab references \"Assets/Art/gone.png\", which does not exist"),
        ["reference to an asset in no bundle"] = (t => t.WithTemplate("Assets/UI/a.prefab", "Assets/Art/b.png").WithPng("Assets/Art/b.png").Map("a.ab", "Assets/UI"),
            "Assets/UI/a.prefab references \"Assets/Art/b.png\", which no bundle holds"),
        ["reference climbing out"] = (t => t.WithTemplate("Assets/a.prefab", "Assets/../version.txt").Map("a.ab", "Assets"),
            "Assets/a.prefab references \"Assets/../version.txt\", which is not a valid asset path"),
        ["missing texture of a material"] = (t => t.Write("Assets/a.mat", """{"shader": "s", "textures": {"_MainTex": "Assets/gone.png"}}""").Map("a.ab", "Assets"),
            "Assets/a.mat references \"Assets/gone.png\" as texture \"_MainTex\", which does not exist"),
        ["add-on reference to a missing asset"] = (t => t.Addon("x").WithTemplate("Addons/x/Assets/X/x.prefab", "Assets/gone.png").Write("Addons/x/bundles.json", """{"x.ab": ["Assets/X"]}"""),
            "Addons/x/Assets/X/x.prefab references \"Assets/gone.png\", which does not exist"),
        ["two bundles needing each other"] = (t => t.WithTemplate("Assets/A/a.prefab", "Assets/B/b.prefab").WithTemplate("Assets/B/b.prefab", "Assets/A/a.prefab")
            .Write("bundles.json", """{"a.ab": ["Assets/A"], "b.ab": ["Assets/B"]}"""),
            "bundles depend on each other in a cycle: \"a.ab\" -> \"b.ab\" -> \"a.ab\" " +
            "(\"Assets/A/a.prefab\" references \"Assets/B/b.prefab\"; \"Assets/B/b.prefab\" references \"Assets/A/a.prefab\")"),
        ["a cycle of three behind another bundle"] = (t => t.WithTemplate("Assets/A/a.prefab", "Assets/B/b.prefab").WithTemplate("Assets/B/b.prefab", "Assets/C/c.prefab")
            .WithTemplate("Assets/C/c.prefab", "Assets/D/d.prefab").WithTemplate("Assets/D/d.prefab", "Assets/B/b.prefab")
            .Write("bundles.json", """{"a.ab": ["Assets/A"], "b.ab": ["Assets/B"], "c.ab": ["Assets/C"], "d.ab": ["Assets/D"]}"""),
            "bundles depend on each other in a cycle: \"b.ab\" -> \"c.ab\" -> \"d.ab\" -> \"b.ab\" " +
            "(\"Assets/B/b.prefab\" references \"Assets/C/c.prefab\"; \"Assets/C/c.prefab\" references \"Assets/D/d.prefab\"; \"Assets/D/d.prefab\" references \"Assets/B/b.prefab\")"),

        // The scene file and what it names.
        ["scene not an array"] = (t => t.Write("scene.json", """{"name": "Main Camera"}"""), "scene scene.json: a scene must be a JSON array of root objects"),
        ["scene with an unknown component"] = (t => t.Write("scene.json", """[{"name": "A", "components": [{"type": "Engine.Nothing"}]}]"""),
            "scene scene.json: object A: unknown component type \"Engine.Nothing\""),
        ["scene naming a missing asset"] = (t => t.WithScene("Assets/UI/Gone.prefab"), "scene.json references \"Assets/UI/Gone.prefab\", which does not exist"),
        ["scene reference climbing out"] = (t => t.WithScene("Assets/../version.txt"), "scene.json references \"Assets/../version.txt\", which is not a valid asset path"),
        ["scene template naming a missing asset"] = (t => t.WithScene("Assets/UI/Splash.prefab").WithTemplate("Assets/UI/Splash.prefab", "Assets/Art/gone.png"),
            "Assets/UI/Splash.prefab references \"Assets/Art/gone.png\", which does not exist"),
        ["scene template that does not read"] = (t => t.WithScene("Assets/UI/Splash.prefab").Write("Assets/UI/Splash.prefab", """{"children": []}"""),
            "Assets/UI/Splash.prefab: object template Assets/UI/Splash.prefab: root object: \"name\" (a string) is missing"),

        // Add-on packages and scripts.
        ["add-on without addon.json"] = (t => t.Write("Addons/x/bundles.json", "{}"), "Addons/x/addon.json is missing from the source tree"),
        ["add-on without a bundle map"] = (t => t.Write("Addons/x/addon.json", """{"version": "1"}"""), "Addons/x/bundles.json is missing from the source tree"),
        ["add-on named in capitals"] = (t => t.Addon("Stars"), "Addons/Stars: an add-on name is lower-case letters, digits, \"_\" and \"-\", beginning with a letter or digit"),
        ["a file among the add-ons"] = (t => t.Write("Addons/notes.txt", "x"), "Addons/notes.txt: only add-on package folders belong in Addons/"),
        ["add-on version with a letter"] = (t => t.Addon("x", "\"v2\""), "Addons/x/addon.json: key \"version\" must be a string of decimal digits that fits a 32-bit number, such as \"1\""),
        ["add-on version as a number"] = (t => t.Addon("x", "2"), "Addons/x/addon.json: key \"version\" must be a string of decimal digits"),
        ["add-on version past 32 bits"] = (t => t.Addon("x", "\"2147483648\""), "Addons/x/addon.json: key \"version\" must be a string of decimal digits"),
        ["add-on without a version"] = (t => t.Addon("x").Write("Addons/x/addon.json", "{}"), "Addons/x/addon.json: required key \"version\" is missing"),
        ["two scripts for one place"] = (t => t.Addon("x").Write("Addons/x/Lua/S.lua", "").Write("Lua/addon/x/S.lua", ""),
            "Addons/x/Lua/S.lua and Lua/addon/x/S.lua would both be the built-in script addon/x/S.lua"),
        ["linked asset folder"] = (t => t.Link("Assets/Shared", "/usr/share").Map("a.ab", "Assets"), "Assets/Shared is a symbolic link; the build reads only files that lie inside the source tree"),
        ["entry through a link"] = (t => t.Link("Assets/Shared", "/usr/share").Map("a.ab", "Assets/Shared/x.png"),
            "Assets/Shared is a symbolic link; the build reads only files that lie inside the source tree"),
    };

    /// <summary>
    /// Hands the runner only the names, because a delegate cannot be serialised as test data; with
    /// plain strings every case can be listed and run by itself under a readable name. The names
    /// are read from the table's keys, so a new entry there becomes a test with no change here. The
    /// property has to be public and static for MemberData to find it, although the table itself
    /// can stay private.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Takes a case by name and needs three things to hold: the message begins as expected, the
    /// output folder does not exist, and nothing new stands beside the sources. For "version file
    /// missing" the step deletes version.txt from the minimal tree, and the build must answer with
    /// "version.txt is missing from the source tree". The runner creates a new test object for each
    /// name, so the instance a step changes is not shared with another case.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AFaultyTreeFailsWithAMessageNamingTheFault(string name)
    {
        // Has to run before the case's own step: those steps delete or overwrite files of this
        // tree, or add to it, and most write just the file they are about. The rest of the tree
        // must be sound, or the build could stop at some other fault and report that first.
        MinimalTree();
        // The names come from the keys of this same table, so the lookup finds its entry; a name
        // from anywhere else would throw KeyNotFoundException before the build is tried.
        var (arrange, message) = Cases[name];
        arrange(this);

        // Compares the beginning only, which lets an entry be as strict as it needs to be: "bundle
        // name in capitals" spells out the whole naming rule, while "bundle name without .ab"
        // stops at "is not valid". The build runs inside this call, so the two checks of the disk
        // must stay below it.
        Assert.StartsWith(message, BuildError());
        Assert.False(Directory.Exists(output));
        // Goes further than the check of the output folder: a working folder or half-written file
        // left next to the sources under any name fails here too. The entries come back as full
        // paths, so they are cut down to their names before the comparison.
        Assert.Equal(["src"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }

    /// <summary>
    /// Covers the rebuild, which the table does not: there the output folder never exists
    /// beforehand. Here a failing build meets the result of a good one and must neither change nor
    /// remove it, nor leave anything of its own beside it.
    /// </summary>
    [Fact]
    public void AFailedBuildLeavesThePreviousOutputAsItWas()
    {
        MinimalTree();
        Write("Assets/a.txt", "a");
        // Maps the whole Assets folder and not the single file, so that the material added later
        // falls into the bundle without a change to the map.
        Map("a.ab", "Assets");
        Build();
        // Must be read between the two builds: earlier there is no output, and later there would
        // be nothing unspoilt to compare with.
        var before = Files(output);

        // An empty object is valid JSON but lacks the required "shader" key, so the second build
        // fails on the content of an asset, after a.txt alone had built well.
        Write("Assets/b.mat", "{}");
        // The text is dropped on purpose of this test being the files; the message for a material
        // without a shader is checked by the table.
        BuildError();

        Assert.Equal(before, Files(output));
        // The file system promises no order for the entries, so they are sorted ordinally to match
        // the expected list, where "out" comes before "src". A third name would mean that the
        // failed build left something behind.
        Assert.Equal(["out", "src"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Replaces bundles.json with a map of this one bundle, so a second call discards the first;
    /// cases with two or more bundles write the JSON themselves. With no entries the array is
    /// empty, which is enough for the cases about the bundle's name. Backslashes are doubled
    /// because JSON treats them as escapes: Assets\a.png is written as Assets\\a.png and read back
    /// with one. Undoubled, \a would be invalid JSON and the case would meet the wrong error.
    /// Quotes are not escaped, so an entry must not contain any.
    /// </summary>
    BuildErrorTests Map(string bundle, params string[] entries)
    {
        Write("bundles.json", "{\"" + bundle + "\": [" + string.Join(", ", entries.Select(e => "\"" + e.Replace("\\", "\\\\") + "\"")) + "]}");
        return this;
    }

    /// <summary>
    /// Hides the base method to return this class, which lets a chain go on to helpers that exist
    /// only here, such as Map and Addon. The call must name base explicitly, since a plain Write
    /// would call itself without end. It hides and does not override, so code in the base class
    /// still reaches its own version.
    /// </summary>
    new BuildErrorTests Write(string relative, string content)
    {
        base.Write(relative, content);
        return this;
    }

    /// <summary>
    /// The counterpart of Write for content that no string can carry through UTF-8 encoding, such
    /// as a lone 0xFF byte; it hides the base method for the same chaining.
    /// </summary>
    new BuildErrorTests WriteBytes(string relative, byte[] content)
    {
        base.WriteBytes(relative, content);
        return this;
    }

    /// <summary>
    /// Serves the cases where the picture's path, ending or bundle matters and not its content; a
    /// case about bad picture data writes its own, as the one with "GIF89a" does.
    /// </summary>
    BuildErrorTests WithPng(string relative) => WriteBytes(relative, Png());

    /// <summary>One of the kept damaged inputs as the tree's file.</summary>
    BuildErrorTests Defect(string defect, string relative) => WriteBytes(relative, Defects.Read(defect));

    /// <summary>
    /// The references are paths only, and their targets need not exist: naming Assets/Art/gone.png
    /// without writing it is how the missing-asset cases arise. Two templates may also name each
    /// other in either order of writing, because nothing is resolved until the build. With each of
    /// the two in a bundle of its own, that gives the cycle "a.ab" -&gt; "b.ab" -&gt; "a.ab".
    /// </summary>
    BuildErrorTests WithTemplate(string relative, params string[] references)
    {
        Template(relative, references);
        return this;
    }

    /// <summary>
    /// Writes a scene of one root object whose component lists the given paths in its "refs" field.
    /// The type name is taken from the class and follows a rename, but "refs" is plain text and
    /// must match the component's field by hand. Paths go in unescaped, unlike in Map, so they may
    /// hold neither quotes nor backslashes.
    /// </summary>
    BuildErrorTests WithScene(params string[] references) => Write("scene.json",
        "[{\"name\": \"Starter\", \"components\": [{\"type\": \"" + typeof(TemplateReferences).FullName + "\", \"fields\": {\"refs\": [" +
        string.Join(", ", references.Select(r => "\"" + r + "\"")) + "]}}]}]");

    /// <summary>
    /// The version is a piece of raw JSON, quotes included, so that a case can choose its type as
    /// well as its value: the default gives {"version": "1"}, while passing 2 without quotes gives
    /// a number, which the build must refuse. The value 2147483648 is one more than a signed 32-bit
    /// integer can hold.
    /// </summary>
    BuildErrorTests Addon(string name, string version = "\"1\"")
    {
        Write("Addons/" + name + "/addon.json", "{\"version\": " + version + "}");
        // Starts the add-on with an empty bundle map, so that its version or name can be tested
        // without assets. A case that needs bundles must write this file after calling Addon,
        // because the call overwrites it.
        return Write("Addons/" + name + "/bundles.json", "{}");
    }

    /// <summary>
    /// Puts a symbolic link into the tree that leads out of it. The cases expect the build to name
    /// the link itself, even where the map's entry is a path behind it: Assets/Shared/x.png is
    /// answered with a message about Assets/Shared, not with one about a missing file.
    /// </summary>
    BuildErrorTests Link(string relative, string target)
    {
        // Creating a link does not create the folders above it, so the parent is made first; if it
        // is already there, this does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(src + "/" + relative)!);
        Directory.CreateSymbolicLink(src + "/" + relative, target);
        return this;
    }
}
