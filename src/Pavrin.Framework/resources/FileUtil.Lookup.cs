namespace Framework;

// Where a resource file is found, first hit wins: the versioned data folder (downloaded for this app
// version), the shared data folder (add-on packages, which outlive app versions), the app package.
public static partial class FileUtil
{
    /// <summary>
    /// The file path of a bundle: the versioned copy when it exists; else, for a name beginning with
    /// <see cref="FileConfig.AddonResPrefix"/>, the shared copy when it exists; else the package path,
    /// untested.
    /// </summary>
    public static string GetBundleFilePath(string bundleName)
    {
        var local = Join(FileConfig.LocalResPath, bundleName);
        if (File.Exists(local)) return local;
        if (bundleName.StartsWith(FileConfig.AddonResPrefix, StringComparison.Ordinal))
        {
            var shared = Join(FileConfig.LocalShareResPath, bundleName);
            if (File.Exists(shared)) return shared;
        }
        return Join(FileConfig.AppResPath, bundleName);
    }

    /// <summary>
    /// A web-request URL of a file named relative to the data-folder root ("config.txt", "Res/…"): the
    /// versioned copy when it exists; else, for a name beginning with <see cref="FileConfig.AddonFilePrefix"/>,
    /// the shared copy when it exists; else the package URL, untested.
    /// </summary>
    public static string GetFileUrl(string fileName)
    {
        if (File.Exists(GetLocalFilePath(fileName))) return GetLocalFileUrl(fileName);
        if (fileName.StartsWith(FileConfig.AddonFilePrefix, StringComparison.Ordinal) && File.Exists(GetLocalShareFilePath(fileName)))
            return GetLocalShareFileUrl(fileName);
        return GetAppFileUrl(fileName);
    }

    public static string GetLocalFilePath(string fileName) => Join(FileConfig.LocalPath, fileName);

    public static string GetLocalFileUrl(string fileName) => Join(FileConfig.LocalFileUrl, fileName);

    public static string GetLocalShareFilePath(string fileName) => Join(FileConfig.LocalSharePath, fileName);

    public static string GetLocalShareFileUrl(string fileName) => Join(FileConfig.LocalShareFileUrl, fileName);

    /// <summary>
    /// The package location of a file as a web-request URL. When <see cref="FileConfig.AppFileUrl"/> already
    /// is a URL ("scheme://…") it is joined as it is; a plain folder path becomes "file://" + the absolute
    /// path ("file:///opt/app/package/version.txt"), not percent-escaped, like the other file URLs.
    /// </summary>
    public static string GetAppFileUrl(string fileName)
    {
        var joined = Join(FileConfig.AppFileUrl, fileName);
        if (joined.Contains("://", StringComparison.Ordinal)) return joined;
        var absolute = GetUniformPath(Path.GetFullPath(joined));
        return "file:///" + FileConfig.UrlPath(absolute);
    }
}
