using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>
/// A form body built from named fields, in the order added. While it holds only text fields it is
/// URL-encoded ("application/x-www-form-urlencoded", UTF-8, spaces as "+"); once raw bytes are added it is
/// multipart ("multipart/form-data", RFC 7578) with a random boundary that occurs nowhere in the fields.
/// <see cref="GetHeaders"/> and <see cref="GetData"/> agree on that boundary as long as no field is added
/// between the two calls. Not thread-safe.
/// </summary>
public sealed class WebForm
{
    /// <summary>The file name of raw bytes added without one.</summary>
    public const string DefaultFileName = "file.bin";

    /// <summary>The media type of raw bytes added without one.</summary>
    public const string DefaultMediaType = "application/octet-stream";

    const string BoundaryChars = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    const int BoundaryRandomLength = 32;
    static readonly char[] lineBreakChars = { '\r', '\n' };
    static readonly byte[] newLine = "\r\n"u8.ToArray();

    /// <summary>One field; <c>fileName</c> is null for a text field.</summary>
    sealed record Field(string name, byte[] value, string? fileName, string? mediaType);

    readonly List<Field> _listField = new();
    bool _hasBinary;
    string? _boundary;

    /// <summary>True once raw bytes have been added: the body is multipart from then on.</summary>
    public bool isMultipart => _hasBinary;

    /// <summary>A text field, sent in UTF-8.</summary>
    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        Add(new Field(name, Encoding.UTF8.GetBytes(value), null, null));
    }

    /// <summary>A raw-byte field, which may be empty, with its file name and media type
    /// (<see cref="DefaultFileName"/> and <see cref="DefaultMediaType"/> when null or empty). The body is
    /// multipart from then on.</summary>
    /// <exception cref="ArgumentException">The media type holds a line break; nothing is added.</exception>
    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mediaType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (mediaType is not null && mediaType.IndexOfAny(lineBreakChars) >= 0)
            throw new ArgumentException("Invalid mediaType,mediaType may not include a line break");
        Add(new Field(
            name,
            data.ToArray(),
            string.IsNullOrEmpty(fileName) ? DefaultFileName : fileName,
            string.IsNullOrEmpty(mediaType) ? DefaultMediaType : mediaType));
        _hasBinary = true;
    }

    /// <summary>The headers to send with <see cref="GetData"/>: its "Content-Type".</summary>
    public Dictionary<string, string> GetHeaders() => new()
    {
        ["Content-Type"] = _hasBinary
            ? "multipart/form-data; boundary=" + Boundary()
            : "application/x-www-form-urlencoded",
    };

    /// <summary>The body: the fields URL-encoded and joined by "&amp;", or the multipart body once raw bytes
    /// were added.</summary>
    public byte[] GetData() => _hasBinary ? MultipartBody() : UrlEncodedBody();

    void Add(Field field)
    {
        // The boundary already handed out in a header must be replaced if the new field contains it.
        if (_boundary is not null && Contains(field, _boundary)) _boundary = null;
        _listField.Add(field);
    }

    byte[] UrlEncodedBody()
    {
        var body = new StringBuilder();
        foreach (var field in _listField)
        {
            if (body.Length > 0) body.Append('&');
            AppendUrlEncoded(body, Encoding.UTF8.GetBytes(field.name));
            body.Append('=');
            AppendUrlEncoded(body, field.value);
        }
        return Encoding.ASCII.GetBytes(body.ToString());
    }

    // Letters, digits and "*-._" stay as they are, a space becomes "+", every other byte "%HH".
    static void AppendUrlEncoded(StringBuilder text, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            if (b == ' ') text.Append('+');
            else if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_') text.Append((char)b);
            else text.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 15));
        }
    }

    static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'A' + value - 10);

    byte[] MultipartBody()
    {
        var delimiter = Encoding.ASCII.GetBytes("--" + Boundary());
        using var body = new MemoryStream();
        foreach (var field in _listField)
        {
            body.Write(delimiter);
            body.Write(newLine);
            var disposition = "Content-Disposition: form-data; name=\"" + EscapeHeaderText(field.name) + "\"";
            if (field.fileName is not null) disposition += "; filename=\"" + EscapeHeaderText(field.fileName) + "\"";
            body.Write(Encoding.UTF8.GetBytes(disposition));
            body.Write(newLine);
            if (field.mediaType is not null)
            {
                body.Write(Encoding.UTF8.GetBytes("Content-Type: " + field.mediaType));
                body.Write(newLine);
            }
            body.Write(newLine);
            body.Write(field.value);
            body.Write(newLine);
        }
        body.Write(delimiter);
        body.Write("--"u8);
        body.Write(newLine);
        return body.ToArray();
    }

    // A quote would end the quoted name and a line break would start a header line: both are written as
    // the percent escapes that browsers use in these names.
    static string EscapeHeaderText(string text) =>
        text.Replace("\"", "%22", StringComparison.Ordinal)
            .Replace("\r", "%0D", StringComparison.Ordinal)
            .Replace("\n", "%0A", StringComparison.Ordinal);

    string Boundary()
    {
        while (_boundary is null || _listField.Exists(field => Contains(field, _boundary)))
            _boundary = "WebFormBoundary" + RandomNumberGenerator.GetString(BoundaryChars, BoundaryRandomLength);
        return _boundary;
    }

    // The boundary is ASCII, so a match in the UTF-8 bytes of a text is a match in the text itself.
    static bool Contains(Field field, string boundary) =>
        field.value.AsSpan().IndexOf(Encoding.ASCII.GetBytes(boundary)) >= 0
        || field.name.Contains(boundary, StringComparison.Ordinal)
        || (field.fileName?.Contains(boundary, StringComparison.Ordinal) ?? false)
        || (field.mediaType?.Contains(boundary, StringComparison.Ordinal) ?? false);
}
