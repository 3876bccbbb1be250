/*
 * Builds each kind of request on the loopback server's URL, adds fields, passes it to SendAsync
 * and decodes the body that arrived. The decoder follows the format: a JSON document, FormPart for
 * multipart, or a query string parser for url-encoded fields. Comparing decoded values shows that
 * a receiver can recover what the caller added.
 */
using System.Text;
using System.Text.Json;
using System.Web;
using Framework;

namespace Pavrin.Framework.Tests.Http;

/// <summary>Each kind of request posted with <c>HttpClient</c> to a real server on loopback, checked by what
/// the server read from the wire.</summary>
public sealed class HttpRoundTripTests : System.IDisposable
{
    /// <summary>
    /// Holds all 256 byte values, CR, LF and zero included, so a text conversion anywhere on the
    /// way would change a file part.
    /// </summary>
    static readonly byte[] allBytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
    readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_json_request_arrives_as_one_utf8_json_object()
    {
        var request = new HttpRequest_JsonData(_server.url + "json");
        request.SetContent("{\"user\":{\"id\":7}}");
        // Added after SetContent, so the parameter has to join the existing object: user and nick
        // are both expected in the body.
        request.AddParameter("nick", "小明");

        var received = await _server.SendAsync(request);

        Assert.Equal(("POST", "/json", "application/json;charset=utf-8"), (received.method, received.path, received.contentType));
        var root = JsonDocument.Parse(received.body).RootElement;
        Assert.Equal(7, root.GetProperty("user").GetProperty("id").GetInt32());
        Assert.Equal("小明", root.GetProperty("nick").GetString());
    }

    [Fact]
    public async Task A_multipart_request_arrives_with_its_text_and_file_parts()
    {
        var request = new HttpRequest_FormData(_server.url + "upload");
        request.AddParameter("nick", "小明");
        request.AddParameterBytes("code", Encoding.ASCII.GetBytes("42"));
        request.AddFileObject("avatar", "a.png", allBytes, "image/png");

        var received = await _server.SendAsync(request);

        // The header must name the boundary that the body was framed with, or a receiver could not
        // split the parts.
        Assert.Equal("multipart/form-data; boundary=" + request.formData.Boundary, received.contentType);
        var parts = FormPart.Parse(received.contentType!, received.body);
        Assert.Equal(["nick", "code", "avatar"], parts.Select(p => p.name));
        Assert.Equal(["小明", "42"], parts[..2].Select(p => p.text));
        Assert.Equal("a.png", parts[2].fileName);
        Assert.Equal("image/png", parts[2].headers["Content-Type"]);
        Assert.Equal(allBytes, parts[2].content);
    }

    [Fact]
    public async Task A_web_form_of_text_fields_arrives_url_encoded()
    {
        var request = new HttpRequest_WebFormData(_server.url + "form");
        // Space and ampersand have a meaning in this format; an unescaped & would cut the value
        // into two fields.
        request.AddParameter("q", "a b&c");
        request.AddParameter("名", "小明");

        var received = await _server.SendAsync(request);

        Assert.Equal("application/x-www-form-urlencoded", received.contentType);
        // ASCII is enough because a percent-encoded body has no other characters; the parser then
        // turns the escapes into UTF-8 text.
        var fields = HttpUtility.ParseQueryString(Encoding.ASCII.GetString(received.body), Encoding.UTF8);
        Assert.Equal(new string?[] { "q", "名" }, fields.AllKeys);
        Assert.Equal(["a b&c", "小明"], fields.AllKeys.Select(k => fields[k]));
    }

    [Fact]
    public async Task A_web_form_with_a_file_arrives_as_multipart()
    {
        var request = new HttpRequest_WebFormData(_server.url + "form");
        request.AddParameter("q", "a b");
        // One file switches the whole form from url-encoded to multipart, so q also arrives as a
        // part, its space unescaped.
        request.AddFileObject("photo", "p.jpg", allBytes, "image/jpeg");

        var received = await _server.SendAsync(request);

        var parts = FormPart.Parse(received.contentType!, received.body);
        Assert.Equal(["q", "photo"], parts.Select(p => p.name));
        Assert.Equal("a b", parts[0].text);
        Assert.Equal(("p.jpg", "image/jpeg"), (parts[1].fileName, parts[1].headers["Content-Type"]));
        Assert.Equal(allBytes, parts[1].content);
    }
}
