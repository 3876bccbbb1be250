using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pavrin.Player.AppTests;

/// <summary>What a test process leaves for the runner: a test's outcome, or the tests a listing found.</summary>
internal sealed record CaseResult
{
    public const string Pass = "pass", Fail = "fail", Skip = "skip";

    /// <summary><see cref="Pass"/>, <see cref="Fail"/> or <see cref="Skip"/>.</summary>
    public string status { get; init; } = Fail;

    /// <summary>Why the test failed or was skipped.</summary>
    public string? message { get; init; }

    /// <summary>The Lua traceback of a failure raised in the test.</summary>
    public string? traceback { get; init; }

    /// <summary>A listing's files, in the order asked.</summary>
    public List<ListedFile>? files { get; init; }

    public sealed record ListedFile(string file, List<string> names, bool window, string? error);

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public void Write(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, Json));

    /// <summary>The result in <paramref name="path"/>, or null when the process left none (or a broken one).</summary>
    public static CaseResult? Read(string path)
    {
        try { return File.Exists(path) ? JsonSerializer.Deserialize<CaseResult>(File.ReadAllText(path), Json) : null; }
        catch (JsonException) { return null; }
    }
}
