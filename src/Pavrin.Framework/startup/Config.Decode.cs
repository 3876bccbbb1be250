using System.Globalization;
using Engine;

namespace Core;

// The three configuration documents. Each is applied whole or not at all: every key is read and checked
// first, and only then are the fields written, so a broken document never leaves half of its values in
// force. A rejected document is logged as an error naming the document and the key.
public static partial class Config
{
    const string ServerAnswer = "configuration server answer";

    /// <summary>
    /// Applies the text of "config.txt": "env", "config", "httpServer" and "url", all required.
    /// Returns false, logs an error and changes nothing when the text is not a JSON object or a key is
    /// missing or of the wrong kind.
    /// </summary>
    public static bool Decode(string? args) => Apply("config.txt", args, static doc =>
    {
        var env = doc.Text("env");
        var urlConfig = doc.Text("config");
        var httpServers = doc.Map("httpServer");
        var urls = doc.Map("url");
        return () =>
        {
            Env = env;
            UrlConfig = urlConfig;
            HttpServers = httpServers;
            Urls = urls;
        };
    });

    /// <summary>
    /// Applies the text of "channel.txt": "channelId", "appUrl" (not null), "wechat"."appId" and
    /// "baidu"."appKey" are required; "version", when present and not null, replaces
    /// <c>Urls["appVersionFile"]</c>. Meant to follow <see cref="Decode"/>, whose <see cref="Urls"/> it
    /// writes into. Returns false, logs an error and changes nothing on a bad document.
    /// </summary>
    public static bool DecodeChannel(string? args) => Apply("channel.txt", args, static doc =>
    {
        var channelId = doc.Text("channelId");
        var version = doc.Has("version") ? doc.Text("version") : null;
        var appUrl = doc.Text("appUrl") ?? throw doc.Fail("key \"appUrl\" is null");
        var weChatAppId = doc.Child("wechat").Text("appId");
        var baiDuAppKey = doc.Child("baidu").Text("appKey");
        return () =>
        {
            ChannelId = channelId;
            if (version != null)
            {
                Urls ??= new Dictionary<string, object?>(StringComparer.Ordinal);
                Urls["appVersionFile"] = version;
            }
            SetAppUrl(appUrl);
            WeChatAppId = weChatAppId;
            BaiDuAppKey = baiDuAppKey;
        };
    });

    /// <summary>
    /// Applies the configuration server's answer: "httpServer" and "url" (required) replace
    /// <see cref="HttpServers"/> and <see cref="Urls"/> whole; "familyAppsOn" (optional, a decimal integer)
    /// sets <see cref="IsFamilyAppsOn"/> to whether it is 1. Returns false, logs an error and changes
    /// nothing on a bad answer.
    /// </summary>
    public static bool OverrideFromServer(IDictionary<string, object?>? configJO)
    {
        if (configJO == null)
        {
            Log.Error(ServerAnswer + " is not applied: there is no answer");
            return false;
        }
        return Apply(ServerAnswer, new Dictionary<string, object?>(configJO, StringComparer.Ordinal), static doc =>
        {
            var httpServers = doc.Map("httpServer");
            var urls = doc.Map("url");
            bool? familyAppsOn = null;
            if (doc.Has("familyAppsOn"))
            {
                var text = doc.Text("familyAppsOn");
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    throw doc.Fail("key \"familyAppsOn\" is not a decimal integer: " + (text ?? "null"));
                familyAppsOn = n == 1;
            }
            return () =>
            {
                HttpServers = httpServers;
                Urls = urls;
                if (familyAppsOn is { } on) IsFamilyAppsOn = on;
            };
        });
    }

    static bool Apply(string document, string? text, Func<Document, Action> read)
    {
        if (!ConfigJson.TryParseObject(text, out var map, out var reason))
        {
            Log.Error(document + " is not applied: " + reason);
            return false;
        }
        return Apply(document, map, read);
    }

    static bool Apply(string document, Dictionary<string, object?> map, Func<Document, Action> read)
    {
        Action write;
        try { write = read(new Document(document, string.Empty, map)); }
        catch (DocumentException e)
        {
            Log.Error(e.Message);
            return false;
        }
        write();
        return true;
    }

    /// <summary>One object of a document being read; <c>path</c> names it for messages ("wechat".).</summary>
    sealed class Document(string name, string path, Dictionary<string, object?> map)
    {
        public bool Has(string key) => map.ContainsKey(key);

        public string? Text(string key)
        {
            var value = Required(key);
            if (!ConfigJson.TryAsText(value, out var text)) throw Fail("key " + Quote(key) + " must be a string or another scalar");
            return text;
        }

        public Dictionary<string, object?> Map(string key)
        {
            if (!ConfigJson.TryAsMap(Required(key), out var result))
                throw Fail("key " + Quote(key) + " must be an object of names to URLs");
            return result;
        }

        public Document Child(string key)
        {
            if (!ConfigJson.TryAsMap(Required(key), out var result)) throw Fail("key " + Quote(key) + " must be an object");
            return new Document(name, path + Quote(key) + ".", result);
        }

        public DocumentException Fail(string what) => new(name + " is not applied: " + what);

        object? Required(string key) =>
            map.TryGetValue(key, out var value) ? value : throw Fail("required key " + Quote(key) + " is missing");

        string Quote(string key) => path + "\"" + key + "\"";
    }

    sealed class DocumentException(string message) : Exception(message);
}
