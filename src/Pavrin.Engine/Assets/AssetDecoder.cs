namespace Engine;

/// <summary>
/// Turns an asset's stored bytes into its object, by kind. Everything here is CPU work on objects that no
/// one else sees yet, so it runs on whichever thread reads the asset (background reads included).
/// </summary>
internal static class AssetDecoder
{
    /// <summary>The object for <paramref name="entry"/>, or null with <paramref name="error"/> set.</summary>
    public static EngineObject? Decode(BundleEntry entry, byte[] bytes, out string? error)
    {
        error = null;
        var name = entry.objectName;
        var meta = entry.metadata;
        switch (entry.kind)
        {
            case AssetKind.Texture:
                var texture = new Texture2D(1, 1) { name = name };
                if (texture.LoadImage(bytes)) return texture;
                error = Texture2D.ImageError(bytes) ?? "the bytes are not a PNG or JPEG image that decodes";
                return null;
            case AssetKind.ObjectTemplate: return new ObjectTemplate(name, bytes, meta);
            case AssetKind.Audio: return new AudioClipData(name, bytes, AudioFormat.Unknown, meta);
            case AssetKind.Text:
            case AssetKind.Bytes: return new TextAsset(name, bytes, meta);
            case AssetKind.Material: return new MaterialData(name, bytes, meta);
            case AssetKind.Shader: return new ShaderData(name, bytes, meta);
            case AssetKind.SkeletonData: return new SkeletonData(name, bytes, meta);
            case AssetKind.Video: return new VideoClipData(name, bytes, meta);
            default:
                error = "unknown kind " + (int)entry.kind;
                return null;
        }
    }

}
