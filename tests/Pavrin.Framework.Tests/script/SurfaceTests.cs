/*
 * Runs short Lua chunks in a fresh LuaState and compares what they return, or what they leave in
 * host statics and on disk, with values worked out in C#. Tests that need host values hand them
 * over as Lua globals through the _lua indexer, run a chunk with Eval or DoStringOrThrow, then
 * check the outcome from the host side, so values are converted in both directions. Config,
 * FileConfig, LuaConst and ResManager.instance outlive a single test, so Dispose clears them after
 * each one. The theories near the end pin down error texts and the classes and members that
 * scripts must not reach.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Core;
using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.script;

/// <summary>
/// The framework's script surface as scripts use it: configuration, files, digests, catalogs, archives and
/// request objects driven from a real Lua state over real temporary folders.
/// </summary>
public sealed class SurfaceTests : FolderFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so globals set by one case are
    /// not seen by the next.
    /// </summary>
    readonly LuaState _lua;

    public SurfaceTests()
    {
        // Kept ahead of LuaState.Open, so the state is created with the surfaces already included.
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    public override void Dispose()
    {
        // The Lua state is closed first, then the host state that scripts may have changed is
        // reset, and the base fixture goes last. The resets are needed because these are statics:
        // a Config.Urls written by one test would otherwise still be there when the next one
        // expects an empty app URL.
        _lua.Dispose();
        ResManager.instance.Dispose();
        Config.Reset();
        FileConfig.Reset();
        LuaConst.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Gives the first value a chunk returns and drops the rest. Null stands both for a chunk that
    /// returns nothing and for one whose first value is nil. A Lua error surfaces as a
    /// LuaException, which the failure tests rely on.
    /// </summary>
    object? Eval(string chunk) => _lua.DoStringOrThrow(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// IsType demands the exact runtime type. Lua numbers arrive as double, so ask for double even
    /// when the script value is a whole number.
    /// </summary>
    T Eval<T>(string chunk) => Assert.IsType<T>(Eval(chunk));

    // Configuration --------------------------------------------------------------------------------

    public static TheoryData<Type, string> SettingsFields()
    {
        var data = new TheoryData<Type, string>();
        // Fields are found by reflection, so a new public static field on either class becomes a
        // test case by itself. If its type has no arm in the switch of the test below, that case
        // fails until a sample is added.
        foreach (var type in new[] { typeof(Config), typeof(FileConfig) })
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                data.Add(type, field.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SettingsFields))]
    public void EverySettingsFieldIsReadableAndWritableFromScripts(Type type, string name)
    {
        var field = type.GetField(name)!;
        // Builds the name a script would use, for example Core.Config.TargetFrameRate, which
        // relies on the script tables following the namespaces.
        var path = type.Namespace + "." + type.Name + "." + name;
        // Picks a Lua expression to assign and the host value it should produce. A bool is
        // negated, so the write changes the field whatever its default is, and the expected value
        // is read before the write happens. 0.25 has an exact float form, so no tolerance is
        // needed. The dictionary arm also has a side effect: MapGlobal must define the global map
        // before the chunk names it.
        var (literal, expected) = field.FieldType switch
        {
            var t when t == typeof(bool) => ("not " + path, (object)!(bool)field.GetValue(null)!),
            var t when t == typeof(float) => ("0.25", 0.25f),
            var t when t == typeof(int) => ("24", 24),
            var t when t == typeof(string) => ("'set by a script'", "set by a script"),
            var t when t == typeof(Dictionary<string, object?>) => ("map", MapGlobal()),
            var t => throw new InvalidOperationException("no sample value for a field of type " + t),
        };

        Eval(path + " = " + literal);

        Assert.Equal(expected, field.GetValue(null));
        var readBack = Eval("return " + path);
        // A numeric field reads back as a double, so it is converted to the field's type first:
        // 24.0 becomes the int 24 and 0.25 becomes 0.25f. Bools, strings and maps are compared as
        // they come.
        Assert.Equal(expected, readBack is double d ? Convert.ChangeType(d, field.FieldType, CultureInfo.InvariantCulture) : readBack);
    }

    /// <summary>
    /// Publishes one sample dictionary as the Lua global map and returns the same instance as the
    /// expected value.
    /// </summary>
    Dictionary<string, object?> MapGlobal()
    {
        var map = new Dictionary<string, object?> { ["k"] = "v" };
        _lua["map"] = map;
        return map;
    }

    [Fact]
    public void AppUrlIsSetAndReadThroughTheUrlMap()
    {
        // Before anything is configured the getter answers with an empty string, not nil and not
        // an error.
        Assert.Equal("", Eval("return Core.Config.GetAppUrl()"));

        Eval("Core.Config.SetAppUrl('https://store.example/app')");

        Assert.Equal("https://store.example/app", Eval("return Core.Config.GetAppUrl()"));
        // SetAppUrl stores under the key appUrl in Config.Urls, so the getter, the host map and
        // the script's view of the map must agree.
        Assert.Equal("https://store.example/app", Config.Urls!["appUrl"]);
        Assert.Equal("https://store.example/app", Eval("return Core.Config.Urls.appUrl"));
    }

    [Fact]
    public void ScriptsGiveTheConfigurationMapsAsTables()
    {
        // Covers how nested tables are converted: a sequence such as { 'a', 'b' } becomes a List,
        // a table with string keys becomes a Dictionary, and the number 2 inside it arrives as the
        // double 2.0.
        Eval("Core.Config.Urls = { appUrl = 'http://127.0.0.1:9/app', mirrors = { 'a', 'b' }, limits = { n = 2 } }");

        Assert.Equal("http://127.0.0.1:9/app", Config.GetAppUrl());
        Assert.Equal(["a", "b"], Assert.IsType<List<object?>>(Config.Urls!["mirrors"]));
        Assert.Equal(2.0, Assert.IsType<Dictionary<string, object?>>(Config.Urls["limits"])["n"]);
        Assert.Equal("http://127.0.0.1:9/app", Eval("return Core.Config.Urls.appUrl"));
        // { 'x' } has the numeric key 1, which a string-keyed map cannot hold. The assignment
        // raises an error, and the check after it shows that the earlier map is still in place.
        Assert.Contains("Core.Config.Urls: bad value (key 1 (number) is not a string)",
            Assert.Throws<LuaException>(() => Eval("Core.Config.Urls = { 'x' }")).Message);
        Assert.Equal("http://127.0.0.1:9/app", Config.GetAppUrl());

        // The empty table for url carries no keys to tell a list from a map, yet it has to be
        // accepted as a map here.
        Assert.True(Eval<bool>("return Core.Config.OverrideFromServer({ httpServer = { api = 'http://127.0.0.1:9/api' }, url = {}, familyAppsOn = 1 })"));
        Assert.Equal("http://127.0.0.1:9/api", Config.GetHttpServer("api"));
        Assert.True(Config.IsFamilyAppsOn);
    }

    [Fact]
    public void ConfigurationDocumentsAppliedByScriptsFillTheMapsThatScriptsRead()
    {
        Assert.True(Eval<bool>("""
            return Core.Config.Decode('{"env":"test","config":"http://127.0.0.1:9/config",' ..
              '"httpServer":{"logHttpServer":"http://127.0.0.1:9/log"},"url":{"appVersionFile":"v.txt"}}')
            """));
        // The channel document is applied on top of the first one. Its version member lands in the
        // URL map as appVersionFile and replaces v.txt with v2.txt, while its appUrl is added
        // beside it.
        Assert.True(Eval<bool>("""return Core.Config.DecodeChannel('{"channelId":"desk","version":"v2.txt","appUrl":"a",' .. '"wechat":{"appId":"w"},"baidu":{"appKey":"b"}}')"""));

        Assert.Equal("http://127.0.0.1:9/log", Eval("return Core.Config.GetHttpServer('logHttpServer')"));
        Assert.Equal("v2.txt", Eval("return Core.Config.GetUrl('appVersionFile')"));
        // pairs promises no order for its keys, so the entries are sorted before they are joined
        // into one comparable string.
        Assert.Equal("appUrl=a,appVersionFile=v2.txt", Eval("""
            local keys = {}
            for k, v in pairs(Core.Config.Urls) do keys[#keys + 1] = k .. '=' .. v end
            table.sort(keys)
            return table.concat(keys, ',')
            """));
        // Text that is not JSON is reported through the return value; a raised error would make
        // Eval throw instead.
        Assert.False(Eval<bool>("return Core.Config.Decode('not json')"));
    }

    [Fact]
    public void ServerAnswerGivenAsAHostMapIsApplied()
    {
        // Here the answer is a host dictionary and not a Lua table. The chunk below adds a key to
        // it in place and passes it back, so both writing into host maps and handing them over are
        // exercised.
        _lua["answer"] = new Dictionary<string, object?>
        {
            ["httpServer"] = new Dictionary<string, object?> { ["api"] = "http://127.0.0.1:9/api" },
            ["url"] = new Dictionary<string, object?>(),
        };

        // A number written by a script counts by its text, "1".
        Assert.True(Eval<bool>("answer.familyAppsOn = 1 return Core.Config.OverrideFromServer(answer)"));

        Assert.True(Config.IsFamilyAppsOn);
        Assert.Equal("http://127.0.0.1:9/api", Eval("return Core.Config.GetHttpServer('api')"));
        // The applied url map is empty, and GetAppUrl answers an absent appUrl with an empty
        // string.
        Assert.Equal("", Eval("return Core.Config.GetAppUrl()"));
    }

    [Fact]
    public void VersionedFoldersAreBoundByScripts()
    {
        Eval("Framework.FileConfig.SetupPathByVersion('1.2.0')");

        Assert.Equal(dataFolder + "/AppCache/1.2.0/Res", Eval("return Framework.FileConfig.LocalResPath"));
        Assert.Equal("file:///" + dataFolder.TrimStart('/') + "/AppCache/1.2.0", Eval("return Framework.FileConfig.LocalFileUrl"));
        Assert.Equal(FileConfig.LocalResPath, Eval("return Framework.FileConfig.LocalResPath"));
    }

    // Files and digests ----------------------------------------------------------------------------

    [Fact]
    public void TextSavedByAScriptIsReadBackAndStoredAsUtf8WithoutBom()
    {
        _lua["dir"] = root;

        // Neither new nor new/sub exists yet, so SaveFile has to create the missing parent folders
        // itself.
        Assert.True(Eval<bool>("return Framework.FileUtil.SaveFile(dir .. '/new/sub/v.txt', '版本 1.2.0')"));

        Assert.Equal("版本 1.2.0", Eval("return Framework.FileUtil.ReadAllText(dir .. '/new/sub/v.txt')"));
        // Encoding.UTF8.GetBytes emits no byte order mark, so equality of the raw bytes proves
        // that none was written. Reading the text back could not show this, since readers commonly
        // strip the mark.
        Assert.Equal(Encoding.UTF8.GetBytes("版本 1.2.0"), File.ReadAllBytes(root + "/new/sub/v.txt"));
        // A missing file yields nil, so scripts can test for it without catching an error.
        Assert.Null(Eval("return Framework.FileUtil.ReadAllText(dir .. '/none.txt')"));
    }

    [Fact]
    public void BinaryStringSavedByAScriptKeepsEveryByte()
    {
        _lua["dir"] = root;

        // Zero bytes and bytes that are not UTF-8 (255, a lone continuation byte 128).
        Assert.True(Eval<bool>("return Framework.FileUtil.SaveFile(dir .. '/blob.bin', '\\0\\1\\255\\128z')"));

        // The doubled backslashes leave decimal escapes for Lua to read. Such an escape takes at
        // most three digits, so \128z is byte 128 followed by the letter z, five bytes in all.
        Assert.Equal(new byte[] { 0, 1, 255, 128, (byte)'z' }, File.ReadAllBytes(root + "/blob.bin"));
    }

    [Fact]
    public void SavingWhereNoFileCanBeIsAFalseResultNotAnError()
    {
        // A regular file stands where a parent folder would be needed, so the folder cannot be
        // created on any platform.
        var blocker = Touch(root + "/a-file");
        _lua["path"] = blocker + "/under/it.txt";

        Assert.False(Eval<bool>("return Framework.FileUtil.SaveFile(path, 'x')"));
    }

    [Fact]
    public void Base64CrossesAsBinaryStringsBothWays()
    {
        // The bytes 0, 255, 1 split into the six-bit groups 0, 15, 60, 1, which Base64 writes as
        // A, P, 8, B. Decoding the bytes as text on the way would alter the 255.
        Assert.Equal("AP8B", Eval("return Framework.FileUtil.Bytes2base64String('\\0\\255\\1')"));
        // The comparison is made inside Lua, so the decoded bytes are checked without being
        // converted to a host string first.
        Assert.True(Eval<bool>("return Framework.FileUtil.Base64String2bytes('AP8B') == '\\0\\255\\1'"));
        Assert.Equal(3.0, Eval("return #Framework.FileUtil.Base64String2bytes('AP8B')"));
    }

    [Fact]
    public void FolderOperationsRunFromScripts()
    {
        _lua["dir"] = root;

        // deep.txt sits two folders down, so the copy and the delete both have to work
        // recursively. SaveFile creates a/b on the way.
        Eval("""
            local F = Framework.FileUtil
            F.CreateDirectory(dir .. '/src', true)
            F.SaveFile(dir .. '/src/a/b/deep.txt', 'deep')
            F.CopyDirectory(dir .. '/src', dir .. '/copy')
            F.DeleteDirectory(dir .. '/src')
            """);

        Assert.True(Eval<bool>("return Framework.FileUtil.ExistsFile(dir .. '/copy/a/b/deep.txt')"));
        Assert.False(Eval<bool>("return Framework.FileUtil.ExistsFile(dir .. '/src/a/b/deep.txt')"));
        // After C# and Lua unescaping, the path holds single backslashes. The result must come
        // back with forward slashes throughout, and without the file name.
        Assert.Equal(root + "/copy/a/b", Eval("return Framework.FileUtil.GetFileDirectory(dir .. '\\\\copy\\\\a\\\\b\\\\deep.txt')"));
    }

    [Fact]
    public void TextureMadeByAScriptCrossesBackIntoTheFileLibrary()
    {
        var sample = new Texture2D(2, 1);
        // The two pixels differ in every channel, alpha included, so swapped channels or lost
        // transparency would show in the final comparison.
        sample.SetPixels([Color.FromBytes(10, 20, 30, 40), Color.FromBytes(255, 0, 128, 255)]);
        _lua["png"] = FileUtil.Texture2D2bytes(sample);
        _lua["path"] = root + "/photos/icon.png";

        // Takes the image through each conversion in turn: encoded bytes to a file, file to
        // texture, texture to Base64 and back to a texture. The raw pixel data can match at the
        // end only if no step loses anything. The assert inside the chunk turns a failed save into
        // an error at that point.
        var copy = Eval<Texture2D>("""
            local F = Framework.FileUtil
            assert(F.SaveFile(path, png))
            local loaded = F.LoadTexture2D(path)
            return F.ConvertStringToTexture2D(F.Texture2D2base64String(loaded))
            """);

        Assert.Equal(sample.GetRawTextureData(), copy.GetRawTextureData());
    }

    /// <summary>
    /// The first two rows share a digest because UTF-8 is the default encoding. The same two
    /// characters give three different digests under utf-16, which is little-endian in .NET,
    /// utf-16BE and gbk. The gbk row also depends on a code page provider being registered, as
    /// modern .NET does not offer that encoding by itself.
    /// </summary>
    [Theory]
    [InlineData("return Framework.MD5Util.Hash('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("return Framework.MD5Util.Hash('UTF-8', 'abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("return Framework.MD5Util.Hash('utf-16', '中文')", "73c6c8cd2f94355ef015e5265d5e65b1")]
    [InlineData("return Framework.MD5Util.Hash('utf-16BE', '中文')", "cf95ffbc73eb73e8ed0655d79bdad662")]
    [InlineData("return Framework.MD5Util.Hash('iso-8859-1', 'é')", "3406877694691ddd1dfb0aca54681407")]
    [InlineData("return Framework.MD5Util.Hash('gbk', '中文')", "bcce109775e8e1972e9f5fcda3e12895")]
    public void DigestsAreTakenInTheNamedEncoding(string chunk, string expected) => Assert.Equal(expected, Eval(chunk));

    // Catalogs -------------------------------------------------------------------------------------

    [Fact]
    public void PathCatalogMadeByAScriptEncodesAndDecodesAsBinaryStrings()
    {
        // The expected text lists, in order, two lookups in the decoded copy, one in the source,
        // the entry count, all pairs and a lookup of an unknown asset. The trailing separator
        // matters: the unknown asset must give an empty string, as a nil would end the list before
        // it. The pairs are not sorted, so the test also depends on insertion order surviving the
        // round trip. Both ways of constructing, with and without New, are used.
        Assert.Equal("Open.ab|true|Open.ab|2|Assets/Open.prefab=Open.ab,Assets/Menu.prefab=ui/menu.ab|", Eval("""
            local p = Framework.ResPathData()
            p:AddBundleName('Assets/Open.prefab', 'Open.ab')
            p:AddBundleName('Assets/Menu.prefab', 'ui/menu.ab')
            local q = Framework.ResPathData.New()
            q:Decode(p:Encode())
            local pairsText = {}
            for k, v in pairs(q:GetAllDatas()) do pairsText[#pairsText + 1] = k .. '=' .. v end
            return table.concat({ q:GetBundleName('Assets/Open.prefab'), tostring(q:ContainsBundleName('ui/menu.ab')),
              p:GetBundleName('Assets/Open.prefab'), q:GetAllDatas().Count, table.concat(pairsText, ','),
              q:GetBundleName('Assets/None.prefab') }, '|')
            """));
    }

    [Fact]
    public void CatalogMapsAreIndexedByKey()
    {
        // Square brackets on the host map look up a key. The ContainsKey call before it shows that
        // methods of the map stay reachable too.
        Assert.Equal("Open.ab", Eval("""
            local p = Framework.ResPathData()
            p:AddBundleName('Assets/Open.prefab', 'Open.ab')
            assert(p:GetAllDatas():ContainsKey('Assets/Open.prefab'))
            return p:GetAllDatas()['Assets/Open.prefab']
            """));
    }

    [Fact]
    public void DependencyListsGivenAsLuaArraysAreThinnedAndReadAsLists()
    {
        // A needs B and C, and B needs C, so C is redundant for A and its list shrinks to B alone.
        // Host lists are indexed from zero in scripts, hence a[0]. Adding C to B twice leaves one
        // entry. The copy is not thinned after B is added to its own list, so it reads C,B.
        // AddDepend takes either a single name or an array.
        Assert.Equal("1|B|true|C,B", Eval("""
            local d = Framework.ResDependData()
            d:AddDepend('A', { 'B', 'C' })
            d:AddDepend('B', 'C')
            d:AddDepend('B', 'C')
            d:RemoveRedundantDepends()
            local a = d:GetDepends('A')
            local b = d:GetDepends('B')
            local copy = Framework.ResDependData()
            copy:Add(d)
            copy:AddDepend('B', { 'B' })
            return table.concat({ a.Count, a[0], tostring(d:GetDepends('none') == nil),
              table.concat(copy:GetDepends('B'):ToTable(), ',') }, '|')
            """));
    }

    [Fact]
    public void AddonCatalogKeepsRemovedKeysInItsKeyList()
    {
        // Removing words makes ContainsPack false for it but leaves its key listed, so the key
        // count is 2 while the decoded catalog holds 1 pack. Asking for math with 11 succeeds
        // although 12 is stored, so the second argument is not matched for equality; nil is
        // accepted as well.
        Assert.Equal("true|false|true|2|1", Eval("""
            local a = Framework.AddonPackData()
            a:AddPack('math', '12')
            a:AddPack('words', '3')
            a:RemovePack('words')
            local back = Framework.AddonPackData()
            back:Decode(a:Encode())
            return table.concat({ tostring(a:ContainsPack('math', nil)), tostring(a:ContainsPack('words', '')),
              tostring(a:ContainsPack('math', '11')), a:GetAllPackageKey().Count, back:GetAllPackData().Count }, '|')
            """));
    }

    [Fact]
    public void CatalogsMadeByScriptsAreSwappedIntoAndMergedWithTheResourceManager()
    {
        // DoStringOrThrow is used directly because all three returned catalogs are needed and Eval
        // would keep just the first.
        var tables = _lua.DoStringOrThrow("""
            local p = Framework.ResPathData()
            p:AddBundleName('Assets/Open.prefab', 'Open.ab')
            local d = Framework.ResDependData()
            local a = Framework.AddonPackData()
            Core.ResManagerUtil.ResetBundleSetting(p, d, a)
            local more = Framework.ResPathData()
            more:AddBundleName('Assets/Menu.prefab', 'menu.ab')
            Core.ResManagerUtil.AddResPathData(more)
            return p, d, a
            """);

        var manager = ResManager.instance;
        // Identity is checked, not content: the manager holds the very objects the script made.
        // The later AddResPathData call therefore merges menu.ab into p and does not put more in
        // its place.
        Assert.Same(tables[0], manager.resPathData);
        Assert.Same(tables[1], manager.resDependData);
        Assert.Same(tables[2], manager.addonPackData);
        Assert.Equal("menu.ab", manager.resPathData!.GetBundleName("Assets/Menu.prefab"));
    }

    // Archives -------------------------------------------------------------------------------------

    const string LuaArchive = """
        local function i32(n) return string.char(n % 256, math.floor(n / 256) % 256, math.floor(n / 65536) % 256, 0) end
        local function entry(p, d) return string.char(#p) .. p .. i32(#d) .. d end
        """;

    /// <summary>
    /// An archive is a four-byte little-endian entry count followed by the entries, each a path
    /// length byte, the path, a four-byte data length and the data. i32(2) gives the bytes 2, 0, 0,
    /// 0; its top byte is fixed at 0, which suits sizes below 16 MiB. The damaged row announces two
    /// entries, holds one, and has the last two bytes of that one cut off.
    /// </summary>
    [Theory]
    [InlineData("i32(2) .. entry('/Lua/main.lua', 'print(1)') .. entry('/Res/a.ab', '\\0\\1\\255')", false)]
    [InlineData("(i32(2) .. entry('/Lua/main.lua', 'print(1)')):sub(1, -3)", true)]
    public void UnpackerStartedByAScriptIsFollowedUntilDone(string archive, bool damaged)
    {
        _lua["out"] = root + "/unpacked";
        // unzipper is a global on purpose: the later chunks must find the same object. The helper
        // functions are local, so they have to be in the same chunk as the archive expression.
        Eval(LuaArchive + "\nunzipper = Framework.DirectoryUnzipper(" + archive + ", out) unzipper:Start()");

        // The work may still be going on when Start returns, so isDone is polled. The deadline
        // turns a hang into a failed assertion below.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Eval<bool>("return unzipper.isDone") && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.True(Eval<bool>("return unzipper.isDone"));
        Assert.Equal(damaged, Eval<bool>("return unzipper.isError"));
        if (damaged)
        {
            Assert.IsType<string>(Eval("return unzipper.error"));
            // A damaged archive leaves nothing of its first entry behind, not even the folder.
            Assert.False(Directory.Exists(root + "/unpacked/Lua"));
            return;
        }
        Assert.Null(Eval("return unzipper.error"));
        // The counter rests at 1 of 2 once both entries are written, so percent ends at 0.5.
        // Scripts have to take completion from isDone and not from the percentage.
        Assert.Equal("2|1", Eval("local p = unzipper.progress return p.total .. '|' .. p.progress"));
        Assert.Equal(0.5, (double)Eval("return unzipper.progress.percent")!, 3);
        Assert.Equal("print(1)", File.ReadAllText(root + "/unpacked/Lua/main.lua"));
        Assert.Equal(new byte[] { 0, 1, 255 }, File.ReadAllBytes(root + "/unpacked/Res/a.ab"));
    }

    // Requests -------------------------------------------------------------------------------------

    [Fact]
    public void JsonRequestBuiltByAScriptCarriesItsMembersAndHeader()
    {
        // SetContent supplies the initial object and AddParameter appends to it in call order. The
        // URL is changed after construction to show that it stays writable.
        var result = _lua.DoStringOrThrow("""
            local r = Framework.HttpRequest_JsonData('http://127.0.0.1:9/report')
            r:SetContent('{"app":"pavrin"}')
            r:AddParameter('n', 3)
            r:AddParameter('ratio', 1.5)
            r:AddParameter('ok', true)
            r:AddParameter('none', nil)
            r.TimeOutSecond = 5
            r.url = r.url .. '?v=2'
            return r, r:GetData(), r:GetHeaders()['Content-Type'], r.requestType == Framework.HttpRequestType.POST
            """);

        var request = Assert.IsType<HttpRequest_JsonData>(result[0]);
        // Lua has a single number type here, yet 3 must be written without a fraction while 1.5
        // keeps its own. A nil parameter is kept as a JSON null and not dropped.
        Assert.Equal("""{"app":"pavrin","n":3,"ratio":1.5,"ok":true,"none":null}""", result[1]);
        Assert.Equal("application/json;charset=utf-8", result[2]);
        Assert.Equal(true, result[3]);
        Assert.Equal((5, "http://127.0.0.1:9/report?v=2"), (request.TimeOutSecond, request.url));
        // Ids rise by one with each request constructed, and this chunk constructs the next one.
        // Creating another request in between would break the check.
        Assert.Equal((double)request.id + 1, Eval("return Framework.HttpRequest_JsonData('x').id"));
    }

    [Fact]
    public void FormRequestsBuiltByScriptsKeepBinaryParts()
    {
        var result = _lua.DoStringOrThrow("""
            local form = Framework.HttpRequest_FormData('http://127.0.0.1:9/upload')
            form:AddParameter('name', 'icon')
            form:AddFileObject('file', 'icon.png', '\0\1\255', 'image/png')
            local web = Framework.HttpRequest_WebFormData('http://127.0.0.1:9/form')
            web:AddParameter('q', 'a b')
            return form, web:GetData(), form:GetHeaders()['Content-Type']
            """);

        var body = Assert.IsType<HttpRequest_FormData>(result[0]).GetData();
        // Latin1 maps each byte to the character with the same number, so the binary part can be
        // searched for as text. The blank line ends the part's headers, and the line break after
        // byte 255 ends its content.
        Assert.Contains("\r\n\r\n\0\u0001\u00ff\r\n", Encoding.Latin1.GetString(body), StringComparison.Ordinal);
        Assert.Equal("q=a+b", result[1]);
        // Just the prefix is compared, because the boundary text itself is not fixed by this test.
        Assert.StartsWith("multipart/form-data; boundary=", (string)result[2]!, StringComparison.Ordinal);
    }

    // Failures and what scripts cannot see ---------------------------------------------------------

    [Theory]
    [InlineData("Core.Config.GetUrl('missing')", "Core.Config.GetUrl: System.Collections.Generic.KeyNotFoundException")]
    [InlineData("Core.Config.TargetFrameRate = 'fast'", "Core.Config.TargetFrameRate: bad value")]
    [InlineData("Framework.FileUtil.Base64String2bytes('%%')", "Framework.FileUtil.Base64String2bytes: System.FormatException")]
    [InlineData("Framework.FileUtil.CreateFileDirectory('bare')", "Framework.FileUtil.CreateFileDirectory: System.ArgumentException")]
    [InlineData("Framework.FileUtil.SaveFile('x', 1)", "Framework.FileUtil.SaveFile: bad argument #2 'data' (string expected, got number)")]
    [InlineData("Framework.MD5Util.Hash('no-such-encoding', 'x')", "Framework.MD5Util.Hash: System.ArgumentException")]
    [InlineData("local a = Framework.AddonPackData() a:AddPack('k', 'x1') a:ContainsPack('k', '12')", "Framework.AddonPackData.ContainsPack: System.FormatException")]
    [InlineData("Framework.HttpRequest_JsonData('u'):SetContent('[1]')", "Framework.HttpRequest_JsonData.SetContent: System.ArgumentException")]
    [InlineData("local r = Framework.HttpRequest_JsonData('u') r:AddParameter('a', 1) r:AddParameter('a', 2)", "Framework.HttpRequest_JsonData.AddParameter: System.ArgumentException")]
    [InlineData("Framework.HttpRequest_JsonData('u').requestType = 0", "Framework.HttpRequest_JsonData.requestType is read-only")]
    public void HostFailuresReachScriptsAsErrorsNamingTheFunction(string chunk, string expected)
    {
        // Each row expects the full script name of the function, followed by the host exception
        // type or the complaint about the argument. In the AddonPackData row the text x1 is
        // accepted when added and fails later, when ContainsPack has to read it as a number.
        var error = Assert.Throws<LuaException>(() => _lua.DoStringOrThrow(chunk)).Message;

        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Framework.LuaManager")]
    [InlineData("Framework.LuaListener")]
    [InlineData("Core.HostListener")]
    [InlineData("Framework.EventList")]
    [InlineData("Framework.Command")]
    [InlineData("Framework.MacroCommand")]
    [InlineData("Framework.Scheduler")]
    [InlineData("Framework.FrameCounter")]
    [InlineData("LuaConst")]
    [InlineData("Core.GlobalCache")]
    [InlineData("Framework.BuildInAddonData")]
    [InlineData("Framework.DirectoryZipper")]
    [InlineData("Framework.MultipartFormData")]
    [InlineData("Framework.WebForm")]
    public void ClassesKeptFromScriptsAreAbsent(string path)
    {
        _lua["path"] = path;

        // Walks the dotted path from _G one part at a time. rawget bypasses metatables, so a
        // lookup hook can neither raise an error nor supply the value. Once a part is missing, t
        // stays nil for the rest of the path.
        Assert.True(Eval<bool>("""
            local t = _G
            for part in path:gmatch('[^.]+') do t = type(t) == 'table' and rawget(t, part) or nil end
            return t == nil
            """));
    }

    /// <summary>
    /// Reading a hidden member raises an error and does not quietly give nil. The wording separates
    /// static from instance members, so each row also checks which kind of lookup was made.
    /// </summary>
    [Theory]
    [InlineData("return Framework.HttpRequest.RequestCount", "has no static member named 'RequestCount'")]
    [InlineData("return Framework.HttpRequest_JsonData('u').jsonObject", "has no member named 'jsonObject'")]
    [InlineData("return Framework.HttpRequest_FormData('u').formData", "has no member named 'formData'")]
    [InlineData("return Framework.HttpRequest_WebFormData('u').formData", "has no member named 'formData'")]
    [InlineData("return Framework.DirectoryUnzipper.FromFile", "has no static member named 'FromFile'")]
    [InlineData("return Framework.DirectoryUnzipper('', 'out').listSkipped", "has no member named 'listSkipped'")]
    [InlineData("return Framework.DirectoryZipProgress():SetProgress(1, 2)", "has no member named 'SetProgress'")]
    public void MembersKeptFromScriptsAreAbsent(string chunk, string expected)
    {
        var error = Assert.Throws<LuaException>(() => _lua.DoStringOrThrow(chunk)).Message;

        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
