using Engine;

namespace Pavrin.Engine.Tests.Video;

public sealed class VideoHeaderTests
{
    public static TheoryData<string> Clips => new() { "h264", "vp9" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void TheSizeComesFromTheFilesHeaders(string kind)
    {
        var bytes = File.ReadAllBytes(kind == "h264" ? VideoClips.H264 : VideoClips.Vp9);
        Assert.Equal((160, 120), VideoHeader.SizeOf(bytes));
        // Cut short before its track headers, a file states no size, and the reader does not run past it.
        Assert.Equal((0, 0), VideoHeader.SizeOf(bytes.AsSpan(0, 40)));
    }

    [Fact]
    public void BytesThatAreNoVideoFileStateNoSize() =>
        Assert.Equal((0, 0), VideoHeader.SizeOf("plain text, whatever the file is called"u8));
}
