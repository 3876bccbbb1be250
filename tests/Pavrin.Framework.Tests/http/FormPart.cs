using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

namespace Pavrin.Framework.Tests.Http;

/// <summary>One part of a multipart body as a receiving server reads it: its header lines, the name and file
/// name of its disposition, and its content.</summary>
public sealed record FormPart(IReadOnlyDictionary<string, string> headers, string name, string? fileName, byte[] content)
{
    public string text => Encoding.UTF8.GetString(content);

    /// <summary>Splits a multipart/form-data body at the boundary that <paramref name="contentType"/> names,
    /// strictly: the body must open with the first delimiter, every part must start on a new line and carry
    /// a form-data disposition, and the closing delimiter must end the body.</summary>
    public static List<FormPart> Parse(string contentType, byte[] body)
    {
        var mediaType = MediaTypeHeaderValue.Parse(contentType);
        Assert.Equal("multipart/form-data", mediaType.MediaType);
        var boundary = mediaType.Parameters.Single(p => p.Name == "boundary").Value!.Trim('"');
        var opening = Encoding.ASCII.GetBytes("--" + boundary);
        var delimiter = Encoding.ASCII.GetBytes("\r\n--" + boundary);
        var span = body.AsSpan();
        Assert.True(span.StartsWith(opening), "the body does not open with the delimiter");
        var parts = new List<FormPart>();
        var position = opening.Length;
        while (true)
        {
            var rest = span[position..];
            if (rest.StartsWith("--"u8))
            {
                Assert.True(rest.SequenceEqual("--\r\n"u8), "bytes follow the closing delimiter");
                return parts;
            }
            Assert.True(rest.StartsWith("\r\n"u8), "a delimiter is not followed by a line break");
            rest = rest[2..];
            var end = rest.IndexOf(delimiter);
            Assert.True(end >= 0, "a part is not ended by a delimiter");
            parts.Add(ReadPart(rest[..end]));
            position += 2 + end + delimiter.Length;
        }
    }

    static FormPart ReadPart(ReadOnlySpan<byte> part)
    {
        var split = part.IndexOf("\r\n\r\n"u8);
        Assert.True(split >= 0, "a part has no blank line after its headers");
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in Encoding.UTF8.GetString(part[..split]).Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            Assert.True(colon > 0, "malformed header line: " + line);
            headers.Add(line[..colon], line[(colon + 1)..].Trim());
        }
        var disposition = headers["Content-Disposition"];
        Assert.StartsWith("form-data;", disposition);
        var name = Regex.Match(disposition, "; name=\"([^\"]*)\"");
        Assert.True(name.Success, "no name in " + disposition);
        var fileName = Regex.Match(disposition, "; filename=\"([^\"]*)\"");
        return new FormPart(headers, name.Groups[1].Value, fileName.Success ? fileName.Groups[1].Value : null,
            part[(split + 4)..].ToArray());
    }
}
