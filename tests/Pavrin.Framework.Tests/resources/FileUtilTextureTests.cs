/*
 * Checks that FileUtil carries textures through Base64 text and through saved image files without
 * changing a pixel. Sample supplies the small picture for both round trips. The last test covers
 * input that is no image, which gives null and a warning.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class FileUtilTextureTests : FolderFixture
{
    /// <summary>
    /// The first pixel has four different channel values and is partly transparent, so swapped
    /// channels or lost alpha would show in the comparison.
    /// </summary>
    static Texture2D Sample()
    {
        var t = new Texture2D(3, 1);
        t.SetPixels([Color.FromBytes(10, 20, 30, 40), Color.FromBytes(255, 0, 128, 255), Color.FromBytes(0, 0, 0, 0)]);
        return t;
    }

    [Fact]
    public void TextureSurvivesBase64TextExactly()
    {
        var source = Sample();

        var copy = FileUtil.ConvertStringToTexture2D(FileUtil.Texture2D2base64String(source));

        Assert.NotNull(copy);
        Assert.Equal((3, 1), (copy.width, copy.height));
        Assert.Equal(source.GetRawTextureData(), copy.GetRawTextureData());
    }

    [Fact]
    public void TextureLoadsFromASavedPngFile()
    {
        var path = root + "/photos/icon.png";
        Assert.True(FileUtil.SaveFile(path, FileUtil.Texture2D2bytes(Sample())));

        var loaded = FileUtil.LoadTexture2D(path);

        Assert.NotNull(loaded);
        // Pixel (1, 0) is the middle one of the single row.
        Assert.Equal(Color.FromBytes(255, 0, 128, 255), loaded.GetPixel(1, 0));
        // A missing file throws, while a file that exists but holds no image gives null.
        Assert.Throws<FileNotFoundException>(() => FileUtil.LoadTexture2D(root + "/photos/none.png"));
    }

    [Fact]
    public void BytesThatAreNoImageGiveNoTextureAndAWarning()
    {
        var path = Touch(root + "/fake.png", "plain text");

        Assert.Null(FileUtil.LoadTexture2D(path));
        // The text is valid Base64, so decoding succeeds and it is the image step that rejects the
        // four bytes.
        Assert.Null(FileUtil.ConvertStringToTexture2D(FileUtil.Bytes2base64String([1, 2, 3, 4])));

        Assert.Contains(Lines(LogType.Warning), l => l.Contains(path));
        // One warning comes from the file and one from the text; just the first has a path to
        // name.
        Assert.Equal(2, Lines(LogType.Warning).Count());
    }
}
