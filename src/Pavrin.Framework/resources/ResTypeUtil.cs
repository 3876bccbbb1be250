namespace Framework;

/// <summary>
/// The resource type of a URL, from its file extension. Extensions compare case-sensitively, so
/// "a.PNG" is text; a query or fragment after the extension makes it text as well. Any thread (the map is
/// only read).
/// </summary>
public static class ResTypeUtil
{
    static readonly Dictionary<string, ResType> _mapExt2resType = new(StringComparer.Ordinal)
    {
        [".ab"] = ResType.Bundle,
        [".jpg"] = ResType.Texture,
        [".png"] = ResType.Texture,
        [".txt"] = ResType.Text,
        [".json"] = ResType.Text,
        [".prefab"] = ResType.ObjectTemplate,
        [".mat"] = ResType.Material,
        [".bytes"] = ResType.Bytes,
        [".asset"] = ResType.Bytes,
        [".mp3"] = ResType.Audio,
        [".wav"] = ResType.Audio,
        [".mp4"] = ResType.Video,
        [".webm"] = ResType.Video,
        [".avi"] = ResType.Video,
    };

    /// <summary>The type of the extension of <paramref name="path"/>'s last path element (from its last "."
    /// to the end of the string, the dot included); <see cref="ResType.Text"/> when there is none or it is
    /// not a known one.</summary>
    public static ResType GetFileResType(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = path.AsSpan(path.LastIndexOf('/') + 1);
        var dot = name.LastIndexOf('.');
        if (dot < 0) return ResType.Text;
        var lookup = _mapExt2resType.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(name[dot..], out var type) ? type : ResType.Text;
    }
}
