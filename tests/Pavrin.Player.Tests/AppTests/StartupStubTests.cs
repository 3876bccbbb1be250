/*
 * Parses a JSON value, has StartupStub.Rebase point it at a stub address and compares the
 * re-serialised text, so each row fixes which strings get a new origin and which values pass
 * through, nested ones included.
 */
using System.Text.Json.Nodes;
using Pavrin.Player.AppTests;

namespace Pavrin.Player.Tests.AppTests;

/// <summary>The configuration a test run's startup reads: its web addresses moved to the run's stub, everything
/// else as it was.</summary>
public sealed class StartupStubTests
{
    [Theory]
    [InlineData("\"http://127.0.0.1:8765/log\"", "\"http://127.0.0.1:4000/log\"")]
    [InlineData("\"https://cdn.example.com/v/latest_version.txt?a=1&b=2\"", "\"http://127.0.0.1:4000/v/latest_version.txt?a=1&b=2\"")]
    [InlineData("\"http://example.com\"", "\"http://127.0.0.1:4000/\"")]
    [InlineData("\"file:///etc/passwd\"", "\"file:///etc/passwd\"")]
    [InlineData("\"not a url\"", "\"not a url\"")]
    [InlineData("42", "42")]
    [InlineData("{\"a\":{\"b\":[\"http://h/x\",true]},\"c\":null}", "{\"a\":{\"b\":[\"http://127.0.0.1:4000/x\",true]},\"c\":null}")]
    public void Http_and_https_urls_move_to_the_stub_with_their_path_and_query(string json, string expected)
    {
        var moved = StartupStub.Rebase(JsonNode.Parse(json), "http://127.0.0.1:4000/");
        Assert.Equal(expected, moved?.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
