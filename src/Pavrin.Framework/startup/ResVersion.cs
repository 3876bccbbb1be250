namespace Framework;

/// <summary>One resource version of a version file: an update archive relative to the file's resource URL.</summary>
public sealed class ResVersion
{
    public string version = string.Empty;
    public string url = string.Empty;
    public string md5 = string.Empty;
    public long size;
    public bool forceUpdate;
}
