/*
 * Pins down the body that HttpRequest_JsonData builds, without sending anything. Members are set
 * through AddParameter or SetContent, and the text from GetData is compared whole, so order,
 * spacing and escaping count as well as values.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Framework;

namespace Pavrin.Framework.Tests.Http;

public class HttpRequestJsonDataTests
{
    static string Body(HttpRequest request) => Encoding.UTF8.GetString(request.GetData());

    static HttpRequest_JsonData Request() => new("http://127.0.0.1/json");

    [Fact]
    public void The_body_holds_exactly_the_members_set_in_the_order_set()
    {
        var request = Request();

        request.AddParameter("z", 1);
        request.AddParameter("a", "x y");
        request.AddParameter("ok", true);
        request.AddParameter("none", null);
        request.AddParameter("f", 1.5);
        request.AddParameter("list", new[] { 1, 2 });
        request.AddParameter("nick", "小明");

        Assert.Equal("{\"z\":1,\"a\":\"x y\",\"ok\":true,\"none\":null,\"f\":1.5,\"list\":[1,2],\"nick\":\"\\u5C0F\\u660E\"}",
            Body(request));
        // The escapes change only the spelling: parsing gives the name back.
        Assert.Equal("小明", JsonDocument.Parse(request.GetData()).RootElement.GetProperty("nick").GetString());
        Assert.Equal(new Dictionary<string, string> { ["Content-Type"] = "application/json;charset=utf-8" },
            request.GetHeaders());
    }

    [Fact]
    public void SetContent_replaces_the_members_and_AddParameter_then_adds_to_the_parsed_object()
    {
        var request = Request();
        request.AddParameter("old", 1);

        request.SetContent("{\"a\":1,\"b\":{\"c\":[true]}}");
        request.AddParameter("d", "e");

        Assert.Equal("{\"a\":1,\"b\":{\"c\":[true]},\"d\":\"e\"}", Body(request));
    }

    [Fact]
    public void A_key_already_present_is_a_duplicate_key_error_and_the_body_keeps_the_first_value()
    {
        var request = Request();
        request.SetContent("{\"a\":1}");
        request.AddParameter("b", 2);

        // Keys parsed by SetContent and keys added one by one are guarded alike.
        Assert.Throws<ArgumentException>(() => request.AddParameter("a", 3));
        Assert.Throws<ArgumentException>(() => request.AddParameter("b", 3));

        Assert.Equal("{\"a\":1,\"b\":2}", Body(request));
    }

    /// <summary>
    /// Valid JSON that is not an object is an ArgumentException; text that is malformed or repeats
    /// a key is a JsonException.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", typeof(ArgumentException))]
    [InlineData("42", typeof(ArgumentException))]
    [InlineData("\"text\"", typeof(ArgumentException))]
    [InlineData("null", typeof(ArgumentException))]
    [InlineData("{\"a\":", typeof(JsonException))]
    [InlineData("{\"a\":1,\"a\":2}", typeof(JsonException))]
    public void SetContent_with_anything_but_one_valid_object_fails_and_keeps_the_members(string text, Type error)
    {
        var request = Request();
        request.AddParameter("kept", 1);

        // Accepts derived exceptions too, because the JSON reader throws a subclass of
        // JsonException.
        Assert.IsAssignableFrom(error, Record.Exception(() => request.SetContent(text)));

        Assert.Equal("{\"kept\":1}", Body(request));
    }

    [Fact]
    public void A_node_that_already_belongs_to_another_body_is_copied()
    {
        var shared = new JsonObject { ["k"] = 1 };
        var first = Request();
        var second = Request();

        first.AddParameter("x", shared);
        second.AddParameter("x", shared);
        // A JSON node can have only one parent, so the first body holds the node itself and sees
        // this change, while the second holds a copy made earlier and keeps 1.
        shared["k"] = 2;

        Assert.Equal("{\"x\":{\"k\":2}}", Body(first));
        Assert.Equal("{\"x\":{\"k\":1}}", Body(second));
    }
}
