using System.Globalization;

namespace Framework;

/// <summary>
/// Where stored videos live: the folder "Video" under the app's data folder, with one "NAME.mp4" per video,
/// the resumable download's "NAME.mp4_Temp" and the version list "video_version.txt". Names and versions
/// that scripts hand in are checked here, so that none can reach outside the folder or break the list.
/// </summary>
internal static class VideoFolder
{
    public const string ListName = "video_version.txt";

    public static string Folder(string persistentDataPath) => persistentDataPath + "/Video";

    public static string VideoPath(string persistentDataPath, string fileName) => Folder(persistentDataPath) + "/" + fileName + ".mp4";

    public static string TempPath(string persistentDataPath, string fileName) => VideoPath(persistentDataPath, fileName) + "_Temp";

    /// <summary>Where a finished resumable download is assembled before it replaces the video file.</summary>
    public static string PartPath(string persistentDataPath, string fileName) => VideoPath(persistentDataPath, fileName) + "_Part";

    public static string ListPath(string persistentDataPath) => Folder(persistentDataPath) + "/" + ListName;

    /// <summary>Why <paramref name="fileName"/> cannot name a stored video, or null when it can. A path
    /// separator or ".." would write outside the folder; a control character or ":" would break the line of
    /// the version list that records it.</summary>
    public static string? CheckName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "the video has no file name";
        if (fileName.Contains('/') || fileName.Contains('\\')) return "the file name \"" + fileName + "\" holds a path separator";
        if (fileName.Contains("..")) return "the file name \"" + fileName + "\" holds \"..\"";
        if (fileName.Contains(':')) return "the file name \"" + fileName + "\" holds \":\", which separates name and version in the version list";
        if (HasControl(fileName)) return "the file name \"" + Visible(fileName) + "\" holds a control character";
        return null;
    }

    /// <summary>Why <paramref name="version"/> cannot be recorded in the version list, or null when it can.</summary>
    public static string? CheckVersion(string? version)
    {
        if (version == null) return "the video has no version";
        if (version.Contains(':')) return "the version \"" + version + "\" holds \":\", which separates name and version in the version list";
        if (HasControl(version)) return "the version \"" + Visible(version) + "\" holds a control character";
        return null;
    }

    /// <summary>The version of a resumable download as its one byte: decimal digits of a number from 0 to
    /// 255 (leading zeros allowed, nothing else); null when it is not one.</summary>
    public static byte? VersionByte(string? version)
    {
        if (string.IsNullOrEmpty(version)) return null;
        return byte.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : null;
    }

    static bool HasControl(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return true;
        return false;
    }

    static string Visible(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in text)
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        return sb.ToString();
    }
}
