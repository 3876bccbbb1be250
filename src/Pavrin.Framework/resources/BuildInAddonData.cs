// The built-in add-on catalog: the resource folders of each add-on package that the app now carries
// built in. Stored as "Res/addonDetailData.bytes", one MessagePack map of package key to an array of
// folder names.
namespace Framework;

/// <summary>
/// Add-on package key to the list of its resource folder names (repeats allowed), in insertion order.
/// A plain object owned by whoever holds it. Main thread.
/// </summary>
public class BuildInAddonData
{
    readonly OrderedDictionary<string, List<string>> _mapKey2listResPath = new(StringComparer.Ordinal);

    /// <summary>Appends <paramref name="resPath"/> to the key's list (no duplicate test), creating the list
    /// when the key has none.</summary>
    /// <exception cref="ArgumentNullException">Either argument is null.</exception>
    public void AddResPath(string key, string resPath)
    {
        ArgumentNullException.ThrowIfNull(resPath);
        GetListResPath(key).Add(resPath);
    }

    /// <summary>The key's live list; an absent key gets an empty list, stored under it.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public List<string> GetListResPath(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_mapKey2listResPath.TryGetValue(key, out var list))
        {
            list = new List<string>();
            _mapKey2listResPath.Add(key, list);
        }
        return list;
    }

    /// <summary>The live map, not a copy.</summary>
    public OrderedDictionary<string, List<string>> GetAllListResPath() => _mapKey2listResPath;

    /// <summary>Merges the catalog bytes into this table: every name of every list through
    /// <see cref="AddResPath"/>, in file order.</summary>
    /// <exception cref="CatalogFormatException">The bytes are not a map of strings to arrays of strings;
    /// the table is unchanged.</exception>
    public void Decode(byte[] stream)
    {
        foreach (var (key, list) in CatalogReader.ReadListMap(stream, nameof(BuildInAddonData)))
            foreach (var name in list) AddResPath(key, name);
    }

    /// <summary>The catalog bytes of the current map, in its order.</summary>
    public byte[] Encode() => CatalogWriter.WriteListMap(_mapKey2listResPath);
}
