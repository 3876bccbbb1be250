using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent integer preferences, kept in "preferences.json" in the data folder. Reads and writes are
/// in memory; <see cref="Save"/> writes the file atomically (a temporary file renamed over the old one).
/// A file that cannot be parsed is moved aside with the suffix ".corrupt" and the run goes on with defaults.
/// Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    static Dictionary<string, int> Values => EngineContext.current.preferences.values;

    static string? _path
    {
        get => EngineContext.current.preferences.path;
        set => EngineContext.current.preferences.path = value;
    }

    /// <summary>The values in memory of one engine context, and the file they came from.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
        public string? path;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        EnsureLoaded();
        Values[key] = value;
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        Values.Remove(key);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        Values.Clear();
    }

    /// <summary>Writes every value to the file; an I/O failure is logged as an error and the values stay in memory.</summary>
    public static void Save()
    {
        EnsureLoaded();
        var path = _path!;
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, Write(Values));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences could not be saved to " + path + ": " + e.Message);
            // A full disk leaves the part written so far; the file itself is as it was.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Drops unsaved values; the next access reads the data folder's file again.</summary>
    public static void Reload()
    {
        Values.Clear();
        _path = null;
    }

    static void EnsureLoaded()
    {
        var path = Path.Combine(AppFolders.Data, FileName);
        if (_path == path) return;
        Values.Clear();
        _path = path;
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (k, v) in Read(File.ReadAllBytes(path))) Values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = path + ".corrupt";
            Log.Warning("preferences file " + path + " could not be read (" + e.Message + "); kept as " + aside
                + ", going on with defaults");
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { }
        }
    }

    // The file is one JSON object of whole numbers, written and read by hand: the reflection-based serializer
    // costs a noticeable part of the start (its converters, emitted accessors).
    static byte[] Write(Dictionary<string, int> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The pairs of a file's object, in file order (a later duplicate wins when stored).</summary>
    /// <exception cref="JsonException">Not one object of names and whole numbers that fit an int.</exception>
    static List<KeyValuePair<string, int>> Read(byte[] bytes)
    {
        // A byte-order mark is no fault (editors write one).
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start));
        var pairs = new List<KeyValuePair<string, int>>();
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null) throw new JsonException("the file holds null");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file holds no object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                throw new JsonException("the value of \"" + key + "\" is not a whole number");
            pairs.Add(new(key, value));
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object does not end");
        // Anything after the object is a fault, as it is to the serializer.
        if (reader.Read()) throw new JsonException("more follows the object");
        return pairs;
    }
}
