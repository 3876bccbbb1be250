using System.Text;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class MD5UtilTests
{
    // The digest of "" holds the bytes 0x00 and 0x04, that of "abc" the byte 0x01: each must keep its
    // leading zero digit.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void HashIsTheUtf8DigestInLowerCaseHexWithLeadingZeros(string text, string expected)
    {
        var hash = MD5Util.Hash(text);

        Assert.Equal(expected, hash);
        Assert.Matches("^[0-9a-f]{32}$", hash);
    }

    [Fact]
    public void HashUsesTheGivenEncoding()
    {
        Assert.Equal("73c6c8cd2f94355ef015e5265d5e65b1", MD5Util.Hash(Encoding.Unicode, "中文"));
        Assert.Equal(MD5Util.Hash("中文"), MD5Util.Hash(Encoding.UTF8, "中文"));
    }
}
