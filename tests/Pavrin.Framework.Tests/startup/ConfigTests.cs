/*
 * Exercises the static Config through its ways in: Decode for the configuration text,
 * DecodeChannel for the channel text, SetAppUrl for a single entry and OverrideFromServer for an
 * answer that is already a map. What one call leaves in Config is what the next call works on, so
 * most tests decode GoodConfig first and then apply the input under test. Some tests also rely on
 * Config starting with no url map. Refused input is checked by one pattern: the call returns
 * false, earlier values stay, and a single error names the source and the key.
 */
using Core;
using Engine;

namespace Pavrin.Framework.Tests.Startup;

public class ConfigTests : FolderFixture
{
    /// <summary>
    /// The bad cases below are cut out of this text with string.Replace, so its spacing and quoting
    /// are part of the contract. If a member is written differently, Replace finds nothing and the
    /// case silently feeds a valid file. The number and the boolean under "url" are there to check
    /// how scalars that are not strings are kept.
    /// </summary>
    const string GoodConfig = """
        {
          "env": "test",
          "config": "http://127.0.0.1:1/config",
          "httpServer": { "api": "http://127.0.0.1:1/api", "logHttpServer": "http://127.0.0.1:1/log" },
          "url": { "appVersionFile": "http://127.0.0.1:1/latest.txt", "retries": 3, "flag": true }
        }
        """;

    /// <summary>
    /// Also edited through string.Replace, commas included, so keep the members as they are
    /// spelled. It has no "version" member, which lets the version cases insert one, and its
    /// "appKey" is a number so that the conversion to text is covered.
    /// </summary>
    const string GoodChannel = """
        {
          "channelId": "demo",
          "appUrl": "http://127.0.0.1:1/store",
          "wechat": { "appId": "wx123" },
          "baidu": { "appKey": 42 }
        }
        """;

    [Fact]
    public void ConfigFileSetsItsFieldsAndKeepsOtherScalarsAsTheirJsonText()
    {
        Assert.True(Config.Decode(GoodConfig));

        Assert.Equal("test", Config.Env);
        Assert.Equal("http://127.0.0.1:1/config", Config.UrlConfig);
        Assert.Equal("http://127.0.0.1:1/log", Config.GetHttpServer("logHttpServer"));
        Assert.Equal("http://127.0.0.1:1/latest.txt", Config.GetUrl("appVersionFile"));
        Assert.Equal("3", Config.GetUrl("retries"));
        Assert.Equal("true", Config.GetUrl("flag"));
        // GetUrl returning the right text is not enough: the map must hold a real string, not some
        // JSON value that only prints like one.
        Assert.IsType<string>(Config.Urls!["appVersionFile"]);
    }

    [Fact]
    public void ChannelFileSetsIdentityAndAppUrlOverTheConfigFile()
    {
        // The configuration goes first because DecodeChannel adds to the url map that Decode
        // filled. GoodConfig has no "appUrl", so the store address read below can only come from
        // the channel file.
        Config.Decode(GoodConfig);

        Assert.True(Config.DecodeChannel(GoodChannel));

        Assert.Equal("demo", Config.ChannelId);
        Assert.Equal("wx123", Config.WeChatAppId);
        Assert.Equal("42", Config.BaiDuAppKey);
        Assert.Equal("http://127.0.0.1:1/store", Config.GetAppUrl());
        // An entry from the configuration file survives, which shows that the channel file is
        // merged into the map and does not replace it.
        Assert.Equal("http://127.0.0.1:1/latest.txt", Config.GetUrl("appVersionFile"));
    }

    /// <summary>
    /// A version that is null or absent leaves the configured address alone. Another scalar
    /// replaces it as text, so the number 7 becomes "7".
    /// </summary>
    [Theory]
    [InlineData("\"version\": null,", "http://127.0.0.1:1/latest.txt")]
    [InlineData("", "http://127.0.0.1:1/latest.txt")]
    [InlineData("\"version\": \"http://127.0.0.1:1/channel-latest.txt\",", "http://127.0.0.1:1/channel-latest.txt")]
    [InlineData("\"version\": 7,", "7")]
    public void ChannelVersionReplacesTheVersionFileUrlOnlyWhenPresentAndNotNull(string versionMember, string expected)
    {
        Config.Decode(GoodConfig);

        // The member is put in front of "channelId" and brings its own comma, giving for example
        // "version": 7, "channelId": "demo". With an empty member only a space is added and the
        // JSON stays valid.
        Assert.True(Config.DecodeChannel(GoodChannel.Replace("\"channelId\"", versionMember + " \"channelId\"")));

        Assert.Equal(expected, Config.GetUrl("appVersionFile"));
    }

    /// <summary>
    /// Each row holds the text, the file name and a fragment that the error must contain. The "Env"
    /// row shows that key names are case-sensitive. The "httpServer" row turns the value into a
    /// string and moves the old object under "unused", so the text remains valid JSON and only the
    /// type is wrong. The last row puts half a surrogate pair into a key instead of a value.
    /// </summary>
    public static TheoryData<string, string, string> BadConfigs => new()
    {
        { "{ \"env\": \"x\", ", "config.txt", "JSON" },
        { "[1, 2]", "config.txt", "object" },
        { GoodConfig.Replace("\"env\"", "\"Env\""), "config.txt", "\"env\"" },
        { GoodConfig.Replace("\"url\"", "\"urls\""), "config.txt", "\"url\"" },
        { GoodConfig.Replace("\"httpServer\": {", "\"httpServer\": \"http://x\", \"unused\": {"), "config.txt", "\"httpServer\"" },
        { GoodConfig.Replace("\"env\": \"test\"", "\"env\": { \"a\": 1 }"), "config.txt", "\"env\"" },
        // An escape that names half a character: no string can hold it.
        { File.ReadAllText(Defects.PathOf("config/lone-surrogate.txt")), "config.txt", "key \"env\" is not valid text" },
        { GoodConfig.Replace("\"url\": {", "\"url\": { \"\\udc00\": \"x\","), "config.txt", "a key in \"url\" is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void BrokenConfigFileIsNotAppliedAtAllAndIsLoggedWithFileAndKey(string text, string file, string what)
    {
        Config.Decode(GoodConfig);
        // Holding the reference lets Assert.Same show that a refused file did not swap in a new
        // map, even one with equal content.
        var urls = Config.Urls;

        Assert.False(Config.Decode(text));

        Assert.Equal("test", Config.Env);
        Assert.Equal("http://127.0.0.1:1/config", Config.UrlConfig);
        Assert.Same(urls, Config.Urls);
        var error = Assert.Single(Lines(LogType.Error));
        Assert.Contains(file, error);
        Assert.Contains(what, error);
    }

    /// <summary>
    /// Errors inside a nested object must name the whole path, as in "wechat"."appId". The row that
    /// swaps "appUrl" for a usable "version" catches partial application: the test expects the
    /// version address unchanged, so nothing may be stored before the required keys have been
    /// checked.
    /// </summary>
    public static TheoryData<string, string> BadChannels => new()
    {
        { "not json", "JSON" },
        { GoodChannel.Replace("\"channelId\"", "\"channel\""), "\"channelId\"" },
        { GoodChannel.Replace("\"appUrl\": \"http://127.0.0.1:1/store\"", "\"appUrl\": null"), "\"appUrl\"" },
        { GoodChannel.Replace("\"appId\"", "\"id\""), "\"wechat\".\"appId\"" },
        { GoodChannel.Replace("{ \"appKey\": 42 }", "\"k\""), "\"baidu\"" },
        { GoodChannel.Replace("\"appUrl\": \"http://127.0.0.1:1/store\",", "\"version\": \"v\","), "\"appUrl\"" },
        { File.ReadAllText(Defects.PathOf("channel/lone-surrogate.txt")), "key \"wechat\".\"appId\" is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadChannels))]
    public void BrokenChannelFileIsNotAppliedAtAllAndIsLoggedWithFileAndKey(string text, string key)
    {
        Config.Decode(GoodConfig);
        // The accepted channel uses other names than GoodChannel, because the bad texts still
        // carry "demo" and "wx123". If a refused file were applied in part, those values would
        // show up in the checks below.
        Config.DecodeChannel(GoodChannel.Replace("demo", "first").Replace("wx123", "wx-first"));

        Assert.False(Config.DecodeChannel(text));

        Assert.Equal("first", Config.ChannelId);
        Assert.Equal("wx-first", Config.WeChatAppId);
        Assert.Equal("42", Config.BaiDuAppKey);
        Assert.Equal("http://127.0.0.1:1/store", Config.GetAppUrl());
        Assert.Equal("http://127.0.0.1:1/latest.txt", Config.GetUrl("appVersionFile"));
        var error = Assert.Single(Lines(LogType.Error));
        Assert.Contains("channel.txt", error);
        Assert.Contains(key, error);
    }

    [Fact]
    public void SetAppUrlAddsTheEntryThatGetAppUrlThenReturns()
    {
        // With no map loaded, GetAppUrl answers with an empty string instead of throwing, and
        // SetAppUrl has to work without an earlier Decode.
        Assert.Equal(string.Empty, Config.GetAppUrl());
        Config.SetAppUrl("http://127.0.0.1:1/a");
        Assert.Equal("http://127.0.0.1:1/a", Config.GetAppUrl());

        // Decode replaces the map whole, so the address set before it is gone. Whoever needs both
        // must call SetAppUrl after Decode.
        Config.Decode(GoodConfig);
        Assert.False(Config.Urls!.ContainsKey("appUrl"));
        Assert.Equal(string.Empty, Config.GetAppUrl());

        Config.SetAppUrl("http://127.0.0.1:1/b");

        Assert.Equal("http://127.0.0.1:1/b", Config.GetAppUrl());
        Assert.Equal("http://127.0.0.1:1/latest.txt", Config.GetUrl("appVersionFile"));
    }

    [Fact]
    public void MissingNamesAreReportedWithTheName()
    {
        // Before anything is decoded there is no map at all, yet the caller still gets the
        // exception that names the key.
        var before = Assert.Throws<KeyNotFoundException>(() => Config.GetUrl("appVersionFile"));
        Assert.Contains("\"appVersionFile\"", before.Message);

        Config.Decode(GoodConfig);

        var server = Assert.Throws<KeyNotFoundException>(() => Config.GetHttpServer("nope"));
        Assert.Contains("\"nope\"", server.Message);
        // The same missing entry for which GetAppUrl returns an empty string is an error when
        // asked for through GetUrl.
        Assert.Throws<KeyNotFoundException>(() => Config.GetUrl("appUrl"));
    }

    /// <summary>
    /// Parses JSON into the kind of map that OverrideFromServer takes. The assertion carries the
    /// parser's reason, so a typing error in a test's JSON fails here and is not mistaken for a
    /// refused answer.
    /// </summary>
    static Dictionary<string, object?> Answer(string json)
    {
        Assert.True(ConfigJson.TryParseObject(json, out var map, out var reason), reason);
        return map;
    }

    /// <summary>
    /// Where a value is given, the flag starts at the opposite of what is expected, so the row
    /// passes only if the flag was really written. A null value stands for a missing member, tried
    /// from both states because either must survive.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", false, true)]
    [InlineData("1", false, true)]
    [InlineData("\"0\"", true, false)]
    [InlineData("2", true, false)]
    [InlineData("-1", true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void FamilyAppsOnIsOnOnlyForOneAndUnchangedWhenAbsent(string? value, bool before, bool expected)
    {
        Config.IsFamilyAppsOn = before;
        // The value is pasted in raw, so the quotes in the row decide whether the member is a JSON
        // string or a number.
        var member = value == null ? string.Empty : ", \"familyAppsOn\": " + value;

        Assert.True(Config.OverrideFromServer(Answer("{ \"httpServer\": {}, \"url\": {}" + member + " }")));

        Assert.Equal(expected, Config.IsFamilyAppsOn);
    }

    [Fact]
    public void ServerAnswerReplacesTheMapsWholeSoAnAnswerWithoutAppUrlEmptiesIt()
    {
        Config.Decode(GoodConfig);
        Config.DecodeChannel(GoodChannel);

        // The new addresses use port 2, which tells them apart from the configured ones on port 1.
        Assert.True(Config.OverrideFromServer(Answer("""
            { "httpServer": { "api": "http://127.0.0.1:2/api" }, "url": { "home": "http://127.0.0.1:2/" } }
            """)));

        Assert.Equal(string.Empty, Config.GetAppUrl());
        Assert.Equal("http://127.0.0.1:2/api", Config.GetHttpServer("api"));
        Assert.Throws<KeyNotFoundException>(() => Config.GetHttpServer("logHttpServer"));
        Assert.Throws<KeyNotFoundException>(() => Config.GetUrl("appVersionFile"));
        // The channel identity is not kept in the two maps, so replacing them does not touch it.
        Assert.Equal("demo", Config.ChannelId);
    }

    [Fact]
    public void ServerAnswerBuiltFromMapsIsAcceptedToo()
    {
        // Plain dictionaries and a boxed int, in place of values produced by the JSON parser, must
        // pass the same checks.
        var answer = new Dictionary<string, object?>
        {
            ["httpServer"] = new Dictionary<string, object?> { ["api"] = "http://127.0.0.1:3/api" },
            ["url"] = new Dictionary<string, object?> { ["appUrl"] = "http://127.0.0.1:3/store" },
            ["familyAppsOn"] = 1,
        };

        Assert.True(Config.OverrideFromServer(answer));

        Assert.Equal("http://127.0.0.1:3/store", Config.GetAppUrl());
        Assert.True(Config.IsFamilyAppsOn);
    }

    /// <summary>
    /// An absent "familyAppsOn" is fine, but one that is present and null is refused, as are text
    /// other than a number and a fraction.
    /// </summary>
    [Theory]
    [InlineData("{ \"url\": {} }", "\"httpServer\"")]
    [InlineData("{ \"httpServer\": {} }", "\"url\"")]
    [InlineData("{ \"httpServer\": {}, \"url\": [] }", "\"url\"")]
    [InlineData("{ \"httpServer\": {}, \"url\": {}, \"familyAppsOn\": \"yes\" }", "\"familyAppsOn\"")]
    [InlineData("{ \"httpServer\": {}, \"url\": {}, \"familyAppsOn\": 1.5 }", "\"familyAppsOn\"")]
    [InlineData("{ \"httpServer\": {}, \"url\": {}, \"familyAppsOn\": null }", "\"familyAppsOn\"")]
    public void BrokenServerAnswerIsNotAppliedAtAllAndIsLoggedWithTheKey(string json, string key)
    {
        Config.Decode(GoodConfig);
        // Starting from on shows that an unreadable value is not taken as off, and that the flag
        // is not written before the whole answer has passed.
        Config.IsFamilyAppsOn = true;
        var (servers, urls) = (Config.HttpServers, Config.Urls);

        Assert.False(Config.OverrideFromServer(Answer(json)));

        Assert.Same(servers, Config.HttpServers);
        Assert.Same(urls, Config.Urls);
        Assert.True(Config.IsFamilyAppsOn);
        var error = Assert.Single(Lines(LogType.Error));
        Assert.Contains("configuration server answer", error);
        Assert.Contains(key, error);
    }

    [Fact]
    public void NoServerAnswerIsLoggedAndChangesNothing()
    {
        // A null answer is an ordinary failure: false and one logged error, not an exception, and
        // no empty map is created.
        Assert.False(Config.OverrideFromServer(null));
        Assert.Null(Config.Urls);
        Assert.Single(Lines(LogType.Error));
    }
}
