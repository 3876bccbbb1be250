/*
 * Pins down how ResTypeUtil.GetFileResType maps a path or URL to a ResType by its extension, with
 * Text as the answer for whatever it does not recognise.
 */
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class ResTypeUtilTests
{
    /// <summary>
    /// Matching is exact and case-sensitive, so "PNG" falls back to Text. A query or fragment is
    /// not cut off: "cat.png?v=2" ends in "png?v=2", which matches nothing. Dots in a folder or
    /// host name do not count, as "folder.ab/readme" shows.
    /// </summary>
    [Theory]
    [InlineData("common.ab", ResType.Bundle)]
    [InlineData("addon/math/level1.ab", ResType.Bundle)]
    [InlineData("Assets/Res/cat.jpg", ResType.Texture)]
    [InlineData("Assets/Res/cat.png", ResType.Texture)]
    [InlineData("Assets/Res/cat.PNG", ResType.Text)]
    [InlineData("notes.txt", ResType.Text)]
    [InlineData("config.json", ResType.Text)]
    [InlineData("Assets/Pavrin/Res/Open/Open.prefab", ResType.ObjectTemplate)]
    [InlineData("ui.mat", ResType.Material)]
    [InlineData("Res/assetPathData.bytes", ResType.Bytes)]
    [InlineData("levels.asset", ResType.Bytes)]
    [InlineData("click.mp3", ResType.Audio)]
    [InlineData("http://127.0.0.1/voice.wav", ResType.Audio)]
    [InlineData("intro.mp4", ResType.Video)]
    [InlineData("intro.avi", ResType.Video)]
    [InlineData("http://127.0.0.1/cat.png?v=2", ResType.Text)]
    [InlineData("http://127.0.0.1/cat.png#top", ResType.Text)]
    [InlineData("archive.tar.ab", ResType.Bundle)]
    [InlineData("folder.ab/readme", ResType.Text)]
    [InlineData("http://127.0.0.1/", ResType.Text)]
    [InlineData("noextension", ResType.Text)]
    [InlineData("trailing.", ResType.Text)]
    [InlineData("", ResType.Text)]
    public void TheTypeComesFromTheLastExtensionOfTheLastPathElement(string path, ResType expected) =>
        Assert.Equal(expected, ResTypeUtil.GetFileResType(path));
}
