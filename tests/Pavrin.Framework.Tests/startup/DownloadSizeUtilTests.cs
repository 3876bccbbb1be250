/*
 * Pins the exact text that DownloadSizeUtil gives for sizes and speeds, with values on both sides
 * of the steps at 1024 and 1048576. The unit is chosen before rounding: 1048575 is still below the
 * second step, so it reads 1024KB and not 1MB.
 */
using ResUpdate;

namespace Pavrin.Framework.Tests.startup;

public sealed class DownloadSizeUtilTests
{
    [Theory]
    [InlineData(0f, "0B")]
    [InlineData(500.25f, "500.25B")]
    [InlineData(1023f, "1023B")]
    [InlineData(1024f, "1KB")]
    [InlineData(1536f, "1.5KB")]
    // 1.55 KB is 1.5499999… as a float: one decimal gives 1.5, not 1.6.
    [InlineData(1587.2f, "1.5KB")]
    [InlineData(1126.4f, "1.1KB")]
    [InlineData(1048575f, "1024KB")]
    [InlineData(1048576f, "1MB")]
    [InlineData(1572864f, "1.5MB")]
    [InlineData(1677721.6f, "1.6MB")]
    [InlineData(20971520f, "20MB")]
    public void Sizes_keep_one_decimal_without_trailing_zeros(float bytes, string expected) =>
        Assert.Equal(expected, DownloadSizeUtil.GetSizeFormatString(bytes));

    /// <summary>
    /// Halves go to the even neighbour: 1536 / 1024 = 1.5 and 2560 / 1024 = 2.5 both give 2, while
    /// 3.5 gives 4. Plain bytes keep their fraction.
    /// </summary>
    [Theory]
    [InlineData(0f, "0B/S")]
    [InlineData(500.25f, "500.25B/S")]
    [InlineData(1023f, "1023B/S")]
    [InlineData(1024f, "1KB/S")]
    [InlineData(1536f, "2KB/S")]
    [InlineData(2560f, "2KB/S")]
    [InlineData(3584f, "4KB/S")]
    [InlineData(1048575f, "1024KB/S")]
    [InlineData(1572864f, "2MB/S")]
    [InlineData(2621440f, "2MB/S")]
    public void Speeds_are_whole_numbers_rounded_half_to_even(float bytesPerSecond, string expected) =>
        Assert.Equal(expected, DownloadSizeUtil.GetSpeedFormatString(bytesPerSecond));
}
