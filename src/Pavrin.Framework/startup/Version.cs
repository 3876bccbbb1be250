// The version file: an app version and the resource versions (update archives) that belong to it, oldest
// first. The package ships one, the versioned data folder keeps one recording the archives applied, the
// update server publishes the latest one. This file reads and writes the JSON format and compares dotted
// version numbers; it touches no files.
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Framework;

/// <summary>
/// A version file. <see cref="Decode"/> reads the whole document before it changes the record, so a bad
/// document leaves the record as it was. Any thread for one record; not visible to scripts.
/// </summary>
public sealed class Version
{
    /// <summary>Where the app itself can be obtained; empty when the file has none.</summary>
    public string appUrl = string.Empty;

    /// <summary>The app version, three decimal numbers joined by dots.</summary>
    public string version = string.Empty;

    /// <summary>Base URL of the resource archives of this app version.</summary>
    public string resUrl = string.Empty;

    /// <summary>Carried through reading and writing, not interpreted; empty when absent.</summary>
    public string foreceVersion = string.Empty;

    /// <summary>Carried through reading and writing, not interpreted.</summary>
    public bool forceUpdate;

    /// <summary>The resource versions, oldest first.</summary>
    public List<ResVersion> listResVersion = new();

    public int resVersionCount => listResVersion.Count;

    /// <exception cref="ArgumentOutOfRangeException">No entry at <paramref name="index"/>.</exception>
    public ResVersion GetResVersion(int index) => listResVersion[index];

    public void AddResVersion(ResVersion version) => listResVersion.Add(version);

    /// <summary>
    /// Fills the record from the JSON text <paramref name="args"/>: "version", "resUrl" and "resVersions"
    /// are required, "forceUpdate" (a JSON boolean), "foreceVersion" and "appUrl" optional; the entries are
    /// appended to <see cref="listResVersion"/> in array order.
    /// </summary>
    /// <exception cref="VersionFormatException">The text is not a version file; the message names the key.
    /// The record is unchanged.</exception>
    public void Decode(string args)
    {
        if (args == null) throw new VersionFormatException("no text");
        JsonDocument document;
        try { document = JsonDocument.Parse(args); }
        catch (JsonException e) { throw new VersionFormatException("not valid JSON (" + e.Message + ")"); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new VersionFormatException("the document is not a JSON object");
            var newVersion = RequiredText(root, "version", string.Empty);
            var newResUrl = RequiredText(root, "resUrl", string.Empty);
            var newForce = OptionalBool(root, "forceUpdate", string.Empty);
            var newForeceVersion = OptionalText(root, "foreceVersion", string.Empty);
            var newAppUrl = OptionalText(root, "appUrl", string.Empty);
            if (!root.TryGetProperty("resVersions", out var list)) throw Missing(string.Empty, "resVersions");
            if (list.ValueKind != JsonValueKind.Array) throw new VersionFormatException("\"resVersions\" must be an array");
            var entries = new List<ResVersion>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = "\"resVersions\"[" + index++ + "].";
                if (item.ValueKind != JsonValueKind.Object) throw new VersionFormatException(at[..^1] + " must be an object");
                entries.Add(new ResVersion
                {
                    version = RequiredText(item, "version", at),
                    url = RequiredText(item, "url", at),
                    md5 = RequiredText(item, "md5", at),
                    size = Size(item, at),
                    forceUpdate = OptionalBool(item, "forceUpdate", at),
                });
            }
            version = newVersion;
            resUrl = newResUrl;
            forceUpdate = newForce;
            foreceVersion = newForeceVersion;
            appUrl = newAppUrl;
            listResVersion.AddRange(entries);
        }
    }

    /// <summary>Reads a version file; null with the reason when it is not one.</summary>
    public static Version? TryDecode(string? text, out string error)
    {
        error = string.Empty;
        var record = new Version();
        try
        {
            record.Decode(text!);
            return record;
        }
        catch (VersionFormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The record as compact JSON, every key written, in the order "version", "resUrl",
    /// "forceUpdate", "foreceVersion", "appUrl", "resVersions" (entries: "version", "url", "md5", "size",
    /// "forceUpdate").</summary>
    public string Encode()
    {
        using var buffer = new MemoryStream();
        // Text as it is (no escaping of non-ASCII or of "<"), so the file reads like the server's.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("version", version);
            w.WriteString("resUrl", resUrl);
            w.WriteBoolean("forceUpdate", forceUpdate);
            w.WriteString("foreceVersion", foreceVersion);
            w.WriteString("appUrl", appUrl);
            w.WriteStartArray("resVersions");
            foreach (var e in listResVersion)
            {
                w.WriteStartObject();
                w.WriteString("version", e.version);
                w.WriteString("url", e.url);
                w.WriteString("md5", e.md5);
                w.WriteNumber("size", e.size);
                w.WriteBoolean("forceUpdate", e.forceUpdate);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// True when <paramref name="version1"/> is newer than <paramref name="version2"/>, comparing the first
    /// three dot-separated numbers (1.10.0 is newer than 1.9.9; a fourth part does not count). A missing part
    /// counts as 0 (1.2 equals 1.2.0); a part that is not a decimal integer makes the result false. Never throws.
    /// </summary>
    public static bool CompareVersion(string? version1, string? version2)
    {
        if (!TryParts(version1, out var a) || !TryParts(version2, out var b)) return false;
        for (var i = 0; i < 3; i++)
            if (a[i] != b[i]) return a[i] > b[i];
        return false;
    }

    static bool TryParts(string? text, out int[] parts)
    {
        parts = new int[3];
        if (text == null) return false;
        var split = text.Split('.');
        for (var i = 0; i < 3 && i < split.Length; i++)
            if (!int.TryParse(split[i], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out parts[i]))
                return false;
        return true;
    }

    static VersionFormatException Missing(string at, string key) => new("required key " + at + "\"" + key + "\" is missing");

    static string RequiredText(JsonElement obj, string key, string at)
    {
        if (!obj.TryGetProperty(key, out var value)) throw Missing(at, key);
        return TextOf(value, key, at) ?? throw new VersionFormatException(at + "\"" + key + "\" is null");
    }

    static string OptionalText(JsonElement obj, string key, string at) =>
        obj.TryGetProperty(key, out var value) ? TextOf(value, key, at) ?? string.Empty : string.Empty;

    /// <summary>A scalar's text: a string as it is, a number or boolean as its JSON text; null for null.</summary>
    static string? TextOf(JsonElement value, string key, string at) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => throw new VersionFormatException(at + "\"" + key + "\" must be a string"),
    };

    static bool OptionalBool(JsonElement obj, string key, string at)
    {
        if (!obj.TryGetProperty(key, out var value)) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new VersionFormatException(at + "\"" + key + "\" must be true or false"),
        };
    }

    static long Size(JsonElement obj, string at)
    {
        if (!obj.TryGetProperty("size", out var value)) throw Missing(at, "size");
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var size) || size < 0)
            throw new VersionFormatException(at + "\"size\" must be a whole number of bytes from 0 to 2147483647, not " + value.GetRawText());
        return size;
    }
}
