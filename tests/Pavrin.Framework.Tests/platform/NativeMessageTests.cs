
/*
 * Fixes the text form of a native message, an Int32 type in decimal optionally followed by $ and
 * one payload, by testing NativeMessage.TryParse and Format separately and as a round trip.
 */
namespace Pavrin.Framework.Tests.platform;

public sealed class NativeMessageTests
{
    /// <summary>
    /// A missing $ gives a null payload and a $ with nothing after it an empty one. On failure the
    /// outputs are 0 and null; 2147483648 fails because it is one above the Int32 maximum.
    /// </summary>
    [Theory]
    [InlineData("73", true, 73, null)]
    [InlineData("73$", true, 73, "")]
    [InlineData("30$abc$def", true, 30, "abc")]
    [InlineData("2$", true, 2, "")]
    [InlineData("-5$neg", true, -5, "neg")]
    [InlineData("x$1", false, 0, null)]
    [InlineData("", false, 0, null)]
    [InlineData("$payload", false, 0, null)]
    [InlineData("1.5$a", false, 0, null)]
    [InlineData("2147483648", false, 0, null)]
    public void A_message_is_its_type_then_at_most_one_payload(string message, bool ok, int type, string? payload)
    {
        Assert.Equal(ok, NativeMessage.TryParse(message, out var parsedType, out var parsedPayload));
        Assert.Equal((type, payload), (parsedType, parsedPayload));
    }

    [Theory]
    [InlineData(73, null, "73")]
    [InlineData(73, "", "73$")]
    [InlineData(30, "code", "30$code")]
    public void A_formatted_message_reads_back_the_same(int type, string? payload, string text)
    {
        Assert.Equal(text, NativeMessage.Format(type, payload));
        Assert.True(NativeMessage.TryParse(text, out var back, out var backPayload));
        Assert.Equal((type, payload), (back, backPayload));
    }

    /// <summary>
    /// Read back, "30$a$b" would give only "a", so such a payload could not survive the round trip.
    /// </summary>
    [Fact]
    public void A_payload_holding_the_separator_cannot_be_formatted() =>
        Assert.Throws<ArgumentException>(() => NativeMessage.Format(30, "a$b"));
}
