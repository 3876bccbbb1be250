/*
 * Fills a JSON response from an engine request that has already ended, and asks the factory for
 * responses by content type. Finished writes the body into the test's own temporary folder,
 * fetches it and polls until the request is done, and only then does SetContent read it. The
 * factory tests need no request, only a content type and an id.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Http;

/// <summary>The response kinds filled from finished engine requests (file URLs, so no server is needed)
/// and the factory of kinds by content type.</summary>
public sealed class HttpResponseTests : FrameFixture
{
    readonly string _folder = Directory.CreateTempSubdirectory("pavrin-response-").FullName;

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }

    /// <summary>A finished GET of a file holding <paramref name="content"/> (or of a missing file when null).</summary>
    WebRequest Finished(string? content)
    {
        var path = Path.Combine(_folder, "body.txt");
        if (content != null) File.WriteAllText(path, content);
        var web = WebRequest.Get("file://" + path);
        var operation = web.SendWebRequest();
        // No frames are stepped here; the wait only polls isDone and fails after 10 s instead of
        // hanging.
        Assert.True(SpinWait.SpinUntil(() => operation.isDone, TimeSpan.FromSeconds(10)), "the file read did not end");
        return web;
    }

    [Theory]
    [InlineData("{\"a\":[1,2]}", "{\"a\":[1,2]}")]
    [InlineData("<html>busy</html>", null)]
    [InlineData("", null)]
    public void A_json_response_parses_its_body_and_keeps_none_that_is_not_json(string body, string? parsed)
    {
        using var web = Finished(body);
        var response = new HttpResponse_Json(5);

        response.SetContent(web);

        Assert.Equal(5, response.requestId);
        // A body that is not JSON does not count as an error: error stays null or empty and only
        // jsonObject is null.
        Assert.True(string.IsNullOrEmpty(response.error), response.error);
        Assert.Equal(parsed, response.jsonObject?.ToJsonString());
    }

    [Fact]
    public void The_factory_makes_a_json_response_for_exactly_json_in_utf8()
    {
        var response = HttpResponseFactory.CreateResponse("application/json; charset=utf-8", 9);

        Assert.Equal(9, Assert.IsType<HttpResponse_Json>(response).requestId);
    }

    /// <summary>
    /// The whole string must match: the first case differs from the accepted one only by the
    /// missing space after the semicolon.
    /// </summary>
    [Theory]
    [InlineData("application/json;charset=utf-8")]
    [InlineData("application/json")]
    [InlineData("text/plain")]
    public void The_factory_refuses_every_other_content_type(string contentType) =>
        Assert.Throws<KeyNotFoundException>(() => HttpResponseFactory.CreateResponse(contentType, 1));
}
