using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pavrin.Tools.Build;

/// <summary>
/// Checks the package's "version.txt" against what the app's version reader requires: "version" (three
/// decimal numbers joined by dots: it names the app's versioned data folder), "resUrl" and
/// "resVersions" (each entry with "version", "url", "md5" and a 32-bit "size"); "forceUpdate" must be a
/// boolean where present; "foreceVersion" and "appUrl" are optional. Strings may be any JSON scalar.
/// </summary>
internal static partial class VersionFile
{
    public const string Name = "version.txt";

    /// <exception cref="BuildException">The text is not such a document; the message names the key.</exception>
    public static void Check(byte[] bytes)
    {
        using var doc = SourceJson.Parse(bytes, Name);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Fail("the document must be a JSON object");
        SourceJson.CheckStrings(root, Name);
        var version = Text(root, "version", "", required: true);
        if (!AppVersion().IsMatch(version!)) throw Fail("key \"version\" must be three decimal numbers joined by dots, such as \"1.0.0\"");
        Text(root, "resUrl", "", required: true);
        Text(root, "foreceVersion", "", required: false);
        Text(root, "appUrl", "", required: false);
        Flag(root, "forceUpdate", "");
        if (!root.TryGetProperty("resVersions", out var list)) throw Fail("required key \"resVersions\" is missing");
        if (list.ValueKind != JsonValueKind.Array) throw Fail("key \"resVersions\" must be an array");
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var where = "\"resVersions\" item " + i++ + ": ";
            if (entry.ValueKind != JsonValueKind.Object) throw Fail(where + "must be an object");
            foreach (var key in new[] { "version", "url", "md5" }) Text(entry, key, where, required: true);
            if (!entry.TryGetProperty("size", out var size)) throw Fail(where + "required key \"size\" is missing");
            if (size.ValueKind != JsonValueKind.Number || !size.TryGetInt32(out _))
                throw Fail(where + "key \"size\" must be an integer that fits 32 bits");
            Flag(entry, "forceUpdate", where);
        }
    }

    static string? Text(JsonElement obj, string key, string where, bool required)
    {
        if (!obj.TryGetProperty(key, out var value))
            return required ? throw Fail(where + "required key \"" + key + "\" is missing") : null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null when required => throw Fail(where + "key \"" + key + "\" is null"),
            JsonValueKind.Null => null,
            JsonValueKind.Object or JsonValueKind.Array => throw Fail(where + "key \"" + key + "\" must be a string or another scalar"),
            _ => value.GetRawText(),
        };
    }

    static void Flag(JsonElement obj, string key, string where)
    {
        if (obj.TryGetProperty(key, out var value) && value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail(where + "key \"" + key + "\" must be true or false");
    }

    static BuildException Fail(string what) => new(Name + ": " + what);

    // \z, not $: "$" also matches before a final line break, and "1.0.0\n" is not a version.
    [GeneratedRegex(@"^[0-9]+\.[0-9]+\.[0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex AppVersion();
}
