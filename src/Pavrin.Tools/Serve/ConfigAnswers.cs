using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pavrin.Tools.Serve;

/// <summary>
/// The configuration endpoint's answers, from ".pavrin/config.json":
/// <c>{"answers": [{"env": "dev", "channel": "web", "answer": {"httpServer": {…}, "url": {…}}}, …]}</c>. The
/// first entry whose "env" and "channel" equal the request's is the answer; an entry without one of them (or
/// with null) matches any value. In an answer's texts "{server}" stands for the server's own base URL (without
/// the trailing "/"), so one file serves whatever port the server has. Read at every request, so an edit
/// applies at once.
/// </summary>
internal static class ConfigAnswers
{
    /// <summary>The answer's JSON for (<paramref name="env"/>, <paramref name="channel"/>), or null when no
    /// entry matches.</summary>
    /// <exception cref="FormatException">The file is not such a document; the message says where.</exception>
    public static string? Select(string file, string? env, string? channel, string server)
    {
        if (!File.Exists(file)) return null;
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(file)); }
        catch (JsonException e) { throw new FormatException(file + " is not valid JSON: " + e.Message); }
        if (root is not JsonObject obj || obj["answers"] is not JsonArray answers)
            throw new FormatException(file + " must be an object with an array \"answers\"");
        for (var i = 0; i < answers.Count; i++)
        {
            if (answers[i] is not JsonObject entry) throw new FormatException(file + ": answers[" + i + "] must be an object");
            if (!Matches(entry["env"], env) || !Matches(entry["channel"], channel)) continue;
            if (entry["answer"] is not JsonObject answer || answer["httpServer"] is not JsonObject || answer["url"] is not JsonObject)
                throw new FormatException(file + ": answers[" + i + "].answer must be an object with the objects \"httpServer\" and \"url\"");
            return Fill(answer.DeepClone(), server)!.ToJsonString();
        }
        return null;
    }

    static bool Matches(JsonNode? wanted, string? value) =>
        wanted == null || (wanted is JsonValue v && v.TryGetValue<string>(out var text) && text == value);

    static JsonNode? Fill(JsonNode? node, string server)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var name in o.Select(p => p.Key).ToList()) o[name] = Fill(o[name]?.DeepClone(), server);
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) a[i] = Fill(a[i]?.DeepClone(), server);
                return a;
            case JsonValue v when v.TryGetValue<string>(out var text):
                return JsonValue.Create(text.Replace("{server}", server, StringComparison.Ordinal));
            default:
                return node;
        }
    }
}
