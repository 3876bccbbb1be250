namespace Framework;

/// <summary>
/// A version file: an app version and, oldest first, the resource versions (update archives) that belong to
/// it. Reads and writes the JSON format and compares dotted version numbers. Not visible to scripts.
/// </summary>
public sealed class Version
{
    public string appUrl = string.Empty;
    public string version = string.Empty;
    public string resUrl = string.Empty;
    public string foreceVersion = string.Empty;
    public bool forceUpdate;
    public List<ResVersion> listResVersion = new();

    public int resVersionCount => listResVersion.Count;

    public ResVersion GetResVersion(int index) => listResVersion[index];

    public void AddResVersion(ResVersion version) => listResVersion.Add(version);

    public void Decode(string args) => throw new NotImplementedException();

    public string Encode() => throw new NotImplementedException();

    public static bool CompareVersion(string version1, string version2) => throw new NotImplementedException();
}
