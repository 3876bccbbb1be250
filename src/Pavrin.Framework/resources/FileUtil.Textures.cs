using Engine;

namespace Framework;

// Image files to textures and back, through the engine's decoders and PNG encoder.
public static partial class FileUtil
{
    /// <summary>
    /// A new texture from Base64 text of a PNG or JPEG file, at the image's own size. Null (logged as a
    /// warning) when the bytes are not a decodable image.
    /// </summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static Texture2D? ConvertStringToTexture2D(string value) => FromImageFile(Base64String2bytes(value), "Base64 image text");

    /// <summary>A new texture from a PNG or JPEG file on disk; null (logged) when it is not a decodable image.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    public static Texture2D? LoadTexture2D(string path) => FromImageFile(File.ReadAllBytes(path), path);

    /// <summary>The texture encoded as a PNG file.</summary>
    public static byte[] Texture2D2bytes(Texture2D texture2D) => texture2D.EncodeToPNG();

    /// <summary>The texture's PNG file as Base64 text.</summary>
    public static string Texture2D2base64String(Texture2D texture2D) => Bytes2base64String(Texture2D2bytes(texture2D));

    static Texture2D? FromImageFile(byte[] data, string source)
    {
        var texture = new Texture2D(2, 2);
        if (texture.LoadImage(data)) return texture;
        Log.Warning((Texture2D.ImageError(data) is { } refused ? refused + ": " : "not a PNG or JPEG image that can be decoded: ") + source);
        return null;
    }
}
