/*
 * Checks how a WebForm turns its fields into a request body and a matching Content-Type header.
 * Forms of text fields are compared with the expected URL-encoded string. Forms that hold raw
 * bytes are read back by FormPart.Parse, which gets the boundary from the header, so those tests
 * pass only if header and body agree. The last tests feed in names, values and media types that
 * contain delimiters or line breaks and check that the part structure stays intact.
 */
using System.Text;
using System.Web;
using Framework;

namespace Pavrin.Framework.Tests.Http;

public class WebFormTests
{
    static readonly byte[] allBytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Single throws when the header is missing or occurs twice, so each use also proves that there
    /// is exactly one Content-Type.
    /// </summary>
    static string ContentType(WebForm form) => form.GetHeaders().Single(h => h.Key == "Content-Type").Value;

    [Theory]
    [InlineData("q", "a b", "q=a+b")]
    [InlineData("a&b", "c=d", "a%26b=c%3Dd")]
    [InlineData("名", "小明", "%E5%90%8D=%E5%B0%8F%E6%98%8E")]
    [InlineData("k", "-._*~+%", "k=-._*%7E%2B%25")]
    [InlineData("k", "line\r\nbreak", "k=line%0D%0Abreak")]
    [InlineData("k", "", "k=")]
    public void Text_fields_alone_are_url_encoded_in_utf8_with_spaces_as_plus(string name, string value, string body)
    {
        var form = new WebForm();

        form.AddField(name, value);

        Assert.Equal("application/x-www-form-urlencoded", ContentType(form));
        Assert.Equal(body, Encoding.ASCII.GetString(form.GetData()));
        // Decodes the expected body, not the form's output, which proves the test data itself:
        // "a%26b=c%3Dd" must give the value "c=d" under the name "a&b".
        Assert.Equal(value, HttpUtility.ParseQueryString(body, Encoding.UTF8)[name]);
    }

    [Fact]
    public void Text_fields_are_joined_by_ampersands_in_the_order_added()
    {
        var form = new WebForm();
        Assert.Empty(form.GetData());

        form.AddField("b", "2");
        form.AddField("a", "1");
        // The second "b" must stay a pair of its own, neither merged with the first nor replacing
        // it.
        form.AddField("b", "3");

        Assert.Equal("b=2&a=1&b=3", Encoding.ASCII.GetString(form.GetData()));
    }

    [Fact]
    public void Raw_bytes_turn_the_whole_form_multipart_with_the_fields_in_order()
    {
        var request = new HttpRequest_WebFormData("http://127.0.0.1/web");
        request.AddParameter("nick", "小明 A&B");
        request.AddParameterBytes("raw", [7, 8]);
        request.AddFileObject("photo", "p.jpg", allBytes, "image/jpeg");
        // An empty file name and a null media type must both fall back to the defaults asserted
        // below, and empty content must still produce a part.
        request.AddFileObject("blank", "", [], null);

        var contentType = request.GetHeaders()["Content-Type"];
        Assert.StartsWith("multipart/form-data; boundary=", contentType);
        Assert.True(request.formData.isMultipart);

        var parts = FormPart.Parse(contentType, request.GetData());
        Assert.Equal(["nick", "raw", "photo", "blank"], parts.Select(p => p.name));
        Assert.Equal("小明 A&B", parts[0].text);
        Assert.Null(parts[0].fileName);
        Assert.Equal([WebForm.DefaultFileName, "p.jpg", WebForm.DefaultFileName], parts[1..].Select(p => p.fileName));
        Assert.Equal([WebForm.DefaultMediaType, "image/jpeg", WebForm.DefaultMediaType],
            parts[1..].Select(p => p.headers["Content-Type"]));
        Assert.Equal(new byte[] { 7, 8 }, parts[1].content);
        Assert.Equal(allBytes, parts[2].content);
        Assert.Empty(parts[3].content);
    }

    [Fact]
    public void A_field_holding_the_current_boundary_makes_the_form_choose_another()
    {
        var form = new WebForm();
        form.AddBinaryData("file", [1, 2, 3]);
        var first = ContentType(form)["multipart/form-data; boundary=".Length..];
        // Reading the header again must not change the boundary while the fields stay the same, or
        // header and body could disagree.
        Assert.Equal(first, ContentType(form)["multipart/form-data; boundary=".Length..]);

        // The value contains a complete delimiter and part header, so under the first boundary a
        // parser would find a third part named "forged".
        var forged = "x\r\n--" + first + "\r\nContent-Disposition: form-data; name=\"forged\"\r\n\r\nv";
        form.AddField("echo", forged);

        var contentType = ContentType(form);
        Assert.DoesNotContain(first, contentType);
        var parts = FormPart.Parse(contentType, form.GetData());
        Assert.Equal(["file", "echo"], parts.Select(p => p.name));
        Assert.Equal(forged, parts[1].text);
    }

    [Fact]
    public void Quotes_and_line_breaks_in_names_are_escaped_so_no_header_can_be_forged()
    {
        var form = new WebForm();

        form.AddBinaryData("a\"b\r\nX-Forged: 1", [1], "x\".bin\nX-Forged: 2");

        var part = Assert.Single(FormPart.Parse(ContentType(form), form.GetData()));
        // The quote becomes %22, CR %0D and LF %0A, while the colon and space stay as they are, so
        // the text remains inside the quoted name.
        Assert.Equal("a%22b%0D%0AX-Forged: 1", part.name);
        Assert.Equal("x%22.bin%0AX-Forged: 2", part.fileName);
        Assert.Equal(["Content-Disposition", "Content-Type"], part.headers.Keys);
    }

    [Fact]
    public void A_media_type_with_a_line_break_is_refused_and_nothing_is_added()
    {
        var form = new WebForm();

        var error = Assert.Throws<ArgumentException>(() => form.AddBinaryData("f", [1], "f.bin", "text/plain\r\nX-Forged: 1"));

        Assert.StartsWith("Invalid mediaType", error.Message);
        // The refusal must come before the form changes: it has not turned multipart and its body
        // is still empty.
        Assert.False(form.isMultipart);
        Assert.Empty(form.GetData());
    }
}
