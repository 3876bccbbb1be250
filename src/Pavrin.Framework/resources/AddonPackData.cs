// The add-on catalog: which add-on packages are present in which version. Stored as
// "Res/addonPackageData.bytes" in the package and "Res/addon/addonPackageData.bytes" in the shared data
// folder, one MessagePack map of package key to version string.
using System.Globalization;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Add-on package key to version (a string of decimal digits), in insertion order, and the keys in the
/// order they were first added. A plain object owned by whoever holds it. Main thread. Scripts see every
/// operation and create empty tables.
/// </summary>
[LuaExpose]
public class AddonPackData
{
    readonly OrderedDictionary<string, string> _mapKey2version = new(StringComparer.Ordinal);
    readonly List<string> _listKey = new();

    /// <summary>The live map, not a copy.</summary>
    public OrderedDictionary<string, string> GetAllPackData() => _mapKey2version;

    /// <summary>The live key list: every key in the order it was added, also keys removed since.</summary>
    public List<string> GetAllPackageKey() => _listKey;

    /// <summary>An existing key takes the new version (the key list is unchanged); a new key is added to
    /// the map and appended to the key list.</summary>
    /// <exception cref="ArgumentNullException">Either argument is null.</exception>
    public void AddPack(string key, string version)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(version);
        if (_mapKey2version.ContainsKey(key))
        {
            _mapKey2version[key] = version;
            return;
        }
        _mapKey2version.Add(key, version);
        _listKey.Add(key);
    }

    /// <summary><see cref="AddPack"/> for every entry of the other table's map, in its order.</summary>
    public void Add(AddonPackData addonPackagesData)
    {
        ArgumentNullException.ThrowIfNull(addonPackagesData);
        if (ReferenceEquals(addonPackagesData, this)) return;
        foreach (var (key, version) in addonPackagesData._mapKey2version) AddPack(key, version);
    }

    /// <summary>Removes the key from the map; the key list keeps it.</summary>
    public void RemovePack(string key)
    {
        if (key != null) _mapKey2version.Remove(key);
    }

    /// <summary>
    /// Whether the present package <paramref name="key"/> satisfies the wanted <paramref name="version"/>:
    /// false for an absent key; true for a null or empty wanted version; between versions of different
    /// lengths a nine-character one counts as the newer; otherwise the numbers are compared (present at
    /// or above wanted).
    /// </summary>
    /// <exception cref="FormatException">The numbers are compared and one of them is not a 32-bit decimal
    /// number.</exception>
    public bool ContainsPack(string key, string? version)
    {
        if (key == null || !_mapKey2version.TryGetValue(key, out var have)) return false;
        if (string.IsNullOrEmpty(version)) return true;
        if (have.Length != version.Length)
        {
            if (have.Length == 9) return true;
            if (version.Length == 9) return false;
        }
        return Number(key, have, "present") >= Number(key, version, "wanted");
    }

    static int Number(string key, string version, string which)
    {
        if (int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException("add-on package \"" + key + "\": the " + which + " version \"" + version +
            "\" is not a 32-bit decimal number");
    }

    /// <summary>Merges the catalog bytes into this table through <see cref="AddPack"/>, in file order.</summary>
    /// <exception cref="CatalogFormatException">The bytes are not a map of strings to strings; the table
    /// is unchanged.</exception>
    public void Decode(byte[] stream)
    {
        foreach (var (key, version) in CatalogReader.ReadStringMap(stream, nameof(AddonPackData)))
            AddPack(key, version);
    }

    /// <summary>The catalog bytes of the map (the key list is not stored).</summary>
    public byte[] Encode() => CatalogWriter.WriteStringMap(_mapKey2version);
}
