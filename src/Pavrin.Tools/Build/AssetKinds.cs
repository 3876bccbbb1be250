using Engine;

namespace Pavrin.Tools.Build;

/// <summary>
/// Which kind of bundle asset a source file becomes, by the ending of its name (docs/formats.md, "App
/// source trees"). Endings are matched exactly: the resource manager types assets by their exact
/// extension, so a name in capitals is refused rather than stored under a type the app would not expect.
/// </summary>
internal static class AssetKinds
{
    /// <summary>One ending and what it makes; <paramref name="format"/> is the audio metadata "format".</summary>
    public readonly record struct Rule(string ending, AssetKind kind, string? format = null);

    // The longer ending first: skeletal data files end in ".json" too.
    static readonly Rule[] Rules =
    [
        new(".ske.json", AssetKind.SkeletonData),
        new(".prefab", AssetKind.ObjectTemplate),
        new(".png", AssetKind.Texture),
        new(".jpg", AssetKind.Texture),
        new(".jpeg", AssetKind.Texture),
        new(".mp3", AssetKind.Audio, "mp3"),
        new(".wav", AssetKind.Audio, "wav"),
        new(".txt", AssetKind.Text),
        new(".json", AssetKind.Text),
        new(".lua", AssetKind.Text),
        new(".xml", AssetKind.Text),
        new(".bytes", AssetKind.Bytes),
        new(".asset", AssetKind.Bytes),
        new(".mat", AssetKind.Material),
        new(".shader", AssetKind.Shader),
        new(".mp4", AssetKind.Video),
        new(".webm", AssetKind.Video),
        new(".avi", AssetKind.Video),
    ];

    /// <summary>The endings the build knows, for messages.</summary>
    public static string Known => string.Join(" ", Rules.Select(r => r.ending));

    /// <summary>The rule for an asset path.</summary>
    /// <exception cref="BuildException">No ending matches, or only in another letter case; the message
    /// names <paramref name="label"/> (the file as the developer knows it).</exception>
    public static Rule Of(string assetPath, string label)
    {
        foreach (var rule in Rules)
            if (assetPath.EndsWith(rule.ending, StringComparison.Ordinal)) return rule;
        var file = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        foreach (var rule in Rules)
            if (file.EndsWith(rule.ending, StringComparison.OrdinalIgnoreCase))
                throw new BuildException(label + ": the ending \"" + file[^rule.ending.Length..] + "\" must be written \"" +
                    rule.ending + "\" (the app types assets by their exact extension)");
        var dot = file.IndexOf('.', 1);
        var ending = dot < 0 ? "" : file[file.LastIndexOf('.')..];
        throw new BuildException(label + ": " + (ending.Length == 0 ? "a file without an extension has" : "\"" + ending + "\" files have") +
            " no asset kind (known: " + Known + ")");
    }
}
