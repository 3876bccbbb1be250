using System.Globalization;
using System.Text;

namespace Framework;

/// <summary>
/// Writer of a multipart/form-data body. The boundary is "FormBoundary" and the local time's tick count in
/// upper-case hexadecimal, fixed at construction. Each part is written into the stream as it is added, after
/// the opening delimiter for the first one; <see cref="GetData"/> returns the body closed by the final
/// delimiter and leaves the stream as it is, so it gives the same bytes each time and more parts may follow.
/// A rejected part writes nothing. Not thread-safe.
/// </summary>
public sealed class MultipartFormData : System.IDisposable
{
    const string DefaultMediaType = "application/octet-stream";

    static readonly Encoding utf8_encodings = new UTF8Encoding(false);
    static readonly char[] invald_file_name_chars = { '\\', '/', '?', '"' };
    // A quote ends the quoted name and a line break starts a header line of the caller's choosing.
    static readonly char[] framingChars = { '"', '\r', '\n' };
    static readonly char[] lineBreakChars = { '\r', '\n' };

    int flag;
    readonly string boundary;
    readonly Stream formStream;
    readonly long _start;
    long _length;
    bool _disposed;
    readonly Encoding encoding;
    readonly byte[] newLineBytes = { 13, 10 };
    readonly byte[] internalBoundaryBytes;
    readonly byte[] internalBoundaryStartOrEndBytes = "--"u8.ToArray();
    // The delimiter as a value would have to contain it to end its part early.
    readonly byte[] _delimiterBytes;

    /// <summary>A UTF-8 form over a new in-memory stream.</summary>
    public MultipartFormData() : this(new MemoryStream(), utf8_encodings) { }

    /// <summary>A form whose header lines and text values use <paramref name="encoding"/>, over a new
    /// in-memory stream.</summary>
    public MultipartFormData(Encoding encoding) : this(new MemoryStream(), encoding) { }

    /// <summary>A form written into <paramref name="stream"/> from its current position; the form owns the
    /// stream from then on and disposes it.</summary>
    /// <exception cref="ArgumentException">The stream cannot be read, written and sought, which
    /// <see cref="GetData"/> needs.</exception>
    public MultipartFormData(Stream stream, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(encoding);
        if (!stream.CanRead || !stream.CanWrite || !stream.CanSeek)
            throw new ArgumentException("The form's stream must be readable, writable and seekable", nameof(stream));
        formStream = stream;
        _start = stream.Position;
        this.encoding = encoding;
        boundary = "FormBoundary" + DateTime.Now.Ticks.ToString("X", CultureInfo.InvariantCulture);
        internalBoundaryBytes = Encoding.UTF8.GetBytes(boundary);
        _delimiterBytes = [.. internalBoundaryStartOrEndBytes, .. internalBoundaryBytes];
    }

    /// <summary>The boundary that separates the parts, without the leading "--".</summary>
    public string Boundary => boundary;

    /// <summary>A text part holding <paramref name="value"/> in the form's encoding.</summary>
    /// <exception cref="ArgumentException">See <see cref="AddParameter(string, byte[])"/>.</exception>
    public void AddParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        AddParameter(key, encoding.GetBytes(value));
    }

    /// <summary>A text part holding the given bytes.</summary>
    /// <exception cref="ArgumentException">The value is empty ("Invalid arguments,The start should be &lt;
    /// length"), the key holds a double quote or a line break, or the value holds the form's delimiter.
    /// Nothing is written.</exception>
    public void AddParameter(string key, byte[] value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) throw new ArgumentException("Invalid arguments,The start should be < length");
        CheckValue(value);
        WritePart("Content-Disposition: form-data; name=\"" + key + "\"", null, value);
    }

    /// <summary>A file part holding the whole of <paramref name="value"/>, which may be empty, of type
    /// <paramref name="mediaType"/> ("application/octet-stream" when null or empty).</summary>
    /// <exception cref="ArgumentException">The file name holds a backslash, "/", "?" or a double quote
    /// ("Invalid fileName,fileName may be include [\/?"]") or a line break, the key holds a double quote or a
    /// line break, the media type holds a line break, or the value holds the form's delimiter. Nothing is
    /// written.</exception>
    public void AddFileObject(string key, string fileName, byte[] value, string? mediaType)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(value);
        if (fileName.IndexOfAny(invald_file_name_chars) >= 0)
            throw new ArgumentException("Invalid fileName,fileName may be include [" + new string(invald_file_name_chars) + "]");
        if (fileName.IndexOfAny(lineBreakChars) >= 0)
            throw new ArgumentException("Invalid fileName,fileName may not include a line break");
        if (mediaType is not null && mediaType.IndexOfAny(lineBreakChars) >= 0)
            throw new ArgumentException("Invalid mediaType,mediaType may not include a line break");
        CheckValue(value);
        WritePart(
            "Content-Disposition: form-data; name=\"" + key + "\"; filename=\"" + fileName + "\"",
            "Content-Type:" + (string.IsNullOrEmpty(mediaType) ? DefaultMediaType : mediaType),
            value);
    }

    /// <summary>The finished body: the parts written so far and the closing delimiter line, or only the
    /// closing delimiter line ("--" boundary "--" CR LF) when no part was added.</summary>
    public byte[] GetData()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (flag == 0) return [.. internalBoundaryStartOrEndBytes, .. internalBoundaryBytes, .. internalBoundaryStartOrEndBytes, .. newLineBytes];
        var written = checked((int)_length);
        var body = new byte[written + internalBoundaryStartOrEndBytes.Length + newLineBytes.Length];
        var position = formStream.Position;
        formStream.Position = _start;
        formStream.ReadExactly(body, 0, written);
        formStream.Position = position;
        internalBoundaryStartOrEndBytes.CopyTo(body, written);
        newLineBytes.CopyTo(body, written + internalBoundaryStartOrEndBytes.Length);
        return body;
    }

    /// <summary>Disposes the stream; the form can no longer be used.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        formStream.Dispose();
    }

    static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.IndexOfAny(framingChars) >= 0)
            throw new ArgumentException("Invalid key,key may not include a double quote or a line break");
    }

    void CheckValue(byte[] value)
    {
        if (value.AsSpan().IndexOf(_delimiterBytes) >= 0)
            throw new ArgumentException("Invalid value,value may not include the form's boundary " + boundary);
    }

    void WritePart(string disposition, string? contentType, byte[] value)
    {
        formStream.Position = _start + _length;
        if (flag == 0)
        {
            Write(internalBoundaryStartOrEndBytes);
            Write(internalBoundaryBytes);
            flag = 1;
        }
        Write(newLineBytes);
        Write(encoding.GetBytes(disposition));
        Write(newLineBytes);
        if (contentType is not null)
        {
            Write(encoding.GetBytes(contentType));
            Write(newLineBytes);
        }
        Write(newLineBytes);
        Write(value);
        Write(newLineBytes);
        Write(internalBoundaryStartOrEndBytes);
        Write(internalBoundaryBytes);
        flag++;
    }

    void Write(byte[] bytes)
    {
        formStream.Write(bytes);
        _length += bytes.Length;
    }
}
