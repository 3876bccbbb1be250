using System.Text;
using System.Text.Json;
using Engine;

namespace Pavrin.Tools.Build;

/// <summary>
/// Reads one source asset and checks it as far as its kind allows, so that the app never meets an asset
/// the build could have refused: templates must read as object templates, materials and skeletal data
/// must be well-formed, texts and shaders valid UTF-8, textures PNG or JPEG files. Audio, video and bytes
/// are taken as they are. Only the kinds that are checked are read whole; the others are copied when
/// their bundle is written.
/// </summary>
internal static class AssetInspector
{
    static readonly UTF8Encoding StrictUtf8 = new(false, true);
    const string ShaderNameLine = "// shader:";

    // The engine's template reader skips comments; references are collected the same way.
    internal static readonly JsonReaderOptions TemplateReading = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 512 };

    /// <exception cref="BuildException">The file has no known kind or does not hold what its kind needs.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static SourceAsset Read(PlannedAsset plan)
    {
        var rule = AssetKinds.Of(plan.path, plan.label);
        var metadata = new Dictionary<string, string>(StringComparer.Ordinal);
        if (rule.format != null) metadata["format"] = rule.format;
        IReadOnlyList<AssetReference> references = [];
        switch (rule.kind)
        {
            case AssetKind.ObjectTemplate:
                var template = File.ReadAllBytes(plan.file);
                CheckTemplate(plan, template);
                references = JsonReferences.Collect(template, plan.label, TemplateReading);
                break;
            case AssetKind.Material:
                references = MaterialFile.Check(File.ReadAllBytes(plan.file), plan.label);
                break;
            case AssetKind.SkeletonData:
                references = SkeletonReferences(plan, File.ReadAllBytes(plan.file));
                break;
            case AssetKind.Text:
                Utf8(plan, File.ReadAllBytes(plan.file));
                break;
            case AssetKind.Shader:
                var name = ShaderName(Utf8(plan, File.ReadAllBytes(plan.file)), plan.label);
                if (name != null) metadata["name"] = name;
                break;
            case AssetKind.Texture:
                CheckImage(plan);
                break;
        }
        return new SourceAsset(plan, rule.kind, metadata, references);
    }

    static void CheckTemplate(PlannedAsset plan, byte[] bytes)
    {
        try { TemplateJson.Check(new ObjectTemplate(plan.path, bytes)); }
        catch (InvalidDataException e) { throw new BuildException(plan.label + ": " + e.Message); }
    }

    /// <summary>The textures of the data's images: each must be a texture asset, as a material's are.</summary>
    static List<AssetReference> SkeletonReferences(PlannedAsset plan, byte[] bytes)
    {
        ArmatureData data;
        try { data = SkeletonDataReader.Read(bytes, plan.path); }
        catch (InvalidDataException e)
        {
            // The reader names the data by its path, which the label already gives.
            var prefix = "skeleton data " + plan.path + ": ";
            throw new BuildException(plan.label + ": " + (e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message));
        }
        return SkeletonDataReader.TextureReferences(data).Select(r => new AssetReference(r.texturePath, r.image)).ToList();
    }

    static string Utf8(PlannedAsset plan, byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            throw new BuildException(plan.label + ": not valid UTF-8 text (byte " + e.Index + "); texts are stored and read as UTF-8");
        }
    }

    /// <summary>The name a first line "// shader: NAME" gives, or null without one.</summary>
    static string? ShaderName(string source, string label)
    {
        var end = source.IndexOf('\n');
        var first = (end < 0 ? source : source[..end]).TrimStart('\uFEFF').TrimEnd('\r');
        if (!first.StartsWith(ShaderNameLine, StringComparison.Ordinal)) return null;
        var name = first[ShaderNameLine.Length..].Trim();
        return name.Length > 0 ? name : throw new BuildException(label + ": the line \"" + ShaderNameLine + "\" names no shader");
    }

    static void CheckImage(PlannedAsset plan)
    {
        Span<byte> head = stackalloc byte[8];
        int read;
        using (var f = File.OpenRead(plan.file)) read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        head = head[..read];
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> jpeg = [0xFF, 0xD8, 0xFF];
        if (!head.StartsWith(png) && !head.StartsWith(jpeg))
            throw new BuildException(plan.label + ": a texture must be a PNG or JPEG file, and this one begins with neither signature");
    }
}
