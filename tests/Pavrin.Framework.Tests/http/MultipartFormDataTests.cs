/*
 * Pins the exact bytes that MultipartFormData produces and the input it refuses. GetData returns
 * the parts added so far followed by a closing delimiter that does not stay among them, so it can
 * be repeated and more parts can follow. The refusal tests take GetData before the bad call,
 * expect an ArgumentException and compare GetData again, so a check made after a partial write
 * would fail them. Expected output is built with Bytes from the form's own boundary, which differs
 * between forms.
 */
using System.Globalization;
using System.Text;
using Framework;

namespace Pavrin.Framework.Tests.Http;

public class MultipartFormDataTests
{
    // Every byte value, so line breaks, dashes and zero bytes inside a file must pass untouched.
    static readonly byte[] allBytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Joins the pieces in order, strings as UTF-8 and byte arrays unchanged; a piece of another
    /// type fails the cast to string.
    /// </summary>
    static byte[] Bytes(params object[] pieces) =>
        pieces.SelectMany(p => p as byte[] ?? Encoding.UTF8.GetBytes((string)p)).ToArray();

    /// <summary>
    /// A null and an empty media type both fall back to application/octet-stream.
    /// </summary>
    [Theory]
    [InlineData("image/png", "image/png")]
    [InlineData(null, "application/octet-stream")]
    [InlineData("", "application/octet-stream")]
    public void A_text_part_then_a_file_part_are_laid_out_byte_for_byte(string? mediaType, string writtenType)
    {
        using var form = new MultipartFormData();
        var b = form.Boundary;

        form.AddParameter("nick", "小明");
        form.AddFileObject("avatar", "头像.png", allBytes, mediaType);

        // The line break after a part's content belongs to the framing, not to the content.
        // Content-Type has no space after its colon, and the file name is written as plain UTF-8
        // without escapes.
        var expected = Bytes(
            "--", b, "\r\n",
            "Content-Disposition: form-data; name=\"nick\"", "\r\n", "\r\n",
            "小明", "\r\n",
            "--", b, "\r\n",
            "Content-Disposition: form-data; name=\"avatar\"; filename=\"头像.png\"", "\r\n",
            "Content-Type:", writtenType, "\r\n", "\r\n",
            allBytes, "\r\n",
            "--", b, "--", "\r\n");
        Assert.Equal(expected, form.GetData());
    }

    [Fact]
    public void A_form_without_parts_gives_only_the_closing_delimiter_line()
    {
        using var form = new MultipartFormData();

        Assert.Equal(Bytes("--", form.Boundary, "--\r\n"), form.GetData());
    }

    [Fact]
    public void GetData_leaves_the_parts_as_written_so_it_repeats_and_later_parts_follow()
    {
        using var form = new MultipartFormData();
        form.AddParameter("a", new byte[] { 1, 2 });
        var first = form.GetData();
        Assert.Equal(first, form.GetData());

        form.AddFileObject("f", "empty.txt", [], "text/plain");

        // The first result ends in "--\r\n", four bytes. Cutting them off turns its closing
        // delimiter into the one that opens the new part. The empty file adds no bytes, so the
        // blank line after its headers is followed at once by the line break before the closing
        // delimiter.
        var expected = Bytes(
            first[..^4], "\r\n",
            "Content-Disposition: form-data; name=\"f\"; filename=\"empty.txt\"\r\n",
            "Content-Type:text/plain\r\n\r\n",
            "\r\n--", form.Boundary, "--\r\n");
        Assert.Equal(expected, form.GetData());
    }

    [Theory]
    [InlineData("a\\b.png")]
    [InlineData("dir/b.png")]
    [InlineData("b?.png")]
    [InlineData("\"b\".png")]
    public void A_file_name_with_a_path_or_quote_character_is_refused_and_nothing_is_written(string fileName)
    {
        using var form = new MultipartFormData();
        var before = form.GetData();

        var error = Assert.Throws<ArgumentException>(() => form.AddFileObject("f", fileName, [1], "image/png"));

        Assert.Equal("Invalid fileName,fileName may be include [\\/?\"]", error.Message);
        Assert.Equal(before, form.GetData());
    }

    /// <summary>
    /// The cases are delegates because the form they act on is created inside the test; the string
    /// only labels the case.
    /// </summary>
    public static TheoryData<string, Action<MultipartFormData>> emptyValues => new()
    {
        { "empty string", form => form.AddParameter("k", "") },
        { "empty bytes", form => form.AddParameter("k", Array.Empty<byte>()) },
    };

    /// <summary>
    /// Text values must not be empty, whether given as a string or as bytes, while a file may be,
    /// as empty.txt shows above.
    /// </summary>
    [Theory]
    [MemberData(nameof(emptyValues))]
    public void An_empty_text_value_is_an_argument_error_and_nothing_is_written(string _, Action<MultipartFormData> add)
    {
        using var form = new MultipartFormData();
        // With one part already written, the comparison also shows that a refusal leaves earlier
        // parts intact.
        form.AddParameter("first", "1");
        var before = form.GetData();

        var error = Assert.Throws<ArgumentException>(() => add(form));

        Assert.Equal("Invalid arguments,The start should be < length", error.Message);
        Assert.Equal(before, form.GetData());
    }

    // Each would end a quoted name, start a header line of its own or end a part early, so that the server
    // would read fields the caller never added.
    public static TheoryData<string, string, Action<MultipartFormData>> framingBreakers => new()
    {
        { "quote in key", "Invalid key", form => form.AddParameter("a\"; filename=\"x", "v") },
        { "CR LF in key", "Invalid key", form => form.AddParameter("a\r\nX-Injected: 1", "v") },
        { "LF in file key", "Invalid key", form => form.AddFileObject("a\n", "x.bin", [1], null) },
        { "CR LF in file name", "Invalid fileName", form => form.AddFileObject("f", "x.bin\r\nX-Injected: 1", [1], null) },
        { "CR LF in media type", "Invalid mediaType", form => form.AddFileObject("f", "x.bin", [1], "text/plain\r\n\r\nforged") },
        { "delimiter in text", "Invalid value", form => form.AddParameter("k", "x\r\n--" + form.Boundary + "\r\nforged") },
        { "delimiter in file", "Invalid value", form => form.AddFileObject("f", "x.bin", Bytes("--", form.Boundary, "--"), null) },
    };

    /// <summary>
    /// The start of the message names the argument at fault. In the last case the content begins
    /// with the delimiter and has no line break of its own, but the blank line after the part's
    /// headers would supply one, so it is refused too.
    /// </summary>
    [Theory]
    [MemberData(nameof(framingBreakers))]
    public void Input_that_would_break_the_framing_is_refused_and_nothing_is_written(
        string _, string messageStart, Action<MultipartFormData> add)
    {
        using var form = new MultipartFormData();
        var before = form.GetData();

        var error = Assert.Throws<ArgumentException>(() => add(form));

        Assert.StartsWith(messageStart, error.Message);
        Assert.Equal(before, form.GetData());
    }

    [Fact]
    public void The_boundary_is_FormBoundary_and_the_local_tick_count_in_upper_case_hex()
    {
        var before = DateTime.Now.Ticks;
        using var form = new MultipartFormData();
        var after = DateTime.Now.Ticks;
        // The boundary changes only with the clock, so the pause lets the second form read a later
        // tick.
        Thread.Sleep(2);
        using var later = new MultipartFormData();

        Assert.Matches("^FormBoundary[1-9A-F][0-9A-F]*$", form.Boundary);
        // The digits after the prefix parse back to a tick count, which must lie between the two
        // DateTime.Now readings taken around the constructor.
        var ticks = long.Parse(form.Boundary["FormBoundary".Length..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        Assert.InRange(ticks, before, after);
        Assert.NotEqual(form.Boundary, later.Boundary);
    }

    [Fact]
    public void Header_lines_and_text_values_use_the_given_encoding_and_the_framing_stays_ascii()
    {
        using var form = new MultipartFormData(Encoding.Latin1);

        form.AddParameter("clé", "é");

        // In Latin-1 é is the single byte E9, in UTF-8 the two bytes C3 A9, so the bytes show
        // which encoding was used for the name and the value.
        var expected = Bytes("--", form.Boundary, "\r\n")
            .Concat(Encoding.Latin1.GetBytes("Content-Disposition: form-data; name=\"clé\""))
            .Concat(Bytes("\r\n\r\n", new byte[] { 0xE9 }, "\r\n--", form.Boundary, "--\r\n"));
        Assert.Equal(expected, form.GetData());
    }

    [Fact]
    public void A_given_stream_is_written_from_its_position_and_disposed_with_the_form()
    {
        var stream = new MemoryStream();
        // Leaves the stream at position 4, which is where the form's own output has to begin.
        stream.Write("kept"u8);
        var form = new MultipartFormData(stream, Encoding.UTF8);

        form.AddParameter("k", "v");

        Assert.Equal(Bytes("--", form.Boundary, "\r\nContent-Disposition: form-data; name=\"k\"\r\n\r\nv\r\n--", form.Boundary, "--\r\n"),
            form.GetData());
        // Counts 4 bytes for "kept", 2 for the dashes and then the boundary: the earlier content
        // is still in the stream although GetData leaves it out.
        Assert.Equal(Bytes("kept", "--", form.Boundary), stream.ToArray()[..(4 + 2 + form.Boundary.Length)]);
        // The form takes ownership of the stream: disposing the form closes it, and GetData throws
        // from then on.
        form.Dispose();
        Assert.False(stream.CanRead);
        Assert.Throws<ObjectDisposedException>(() => form.GetData());
    }
}
