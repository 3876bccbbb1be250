// The path catalog: which bundle holds each asset path. Stored as "Res/assetPathData.bytes", one
// MessagePack map of asset path to bundle name, in insertion order.
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Asset path to bundle name, in insertion order; keys compare ordinally. A plain object owned by whoever
/// holds it (the resource manager holds the live one). Main thread. Scripts see every operation and
/// create empty tables (<c>Framework.ResPathData()</c>).
/// </summary>
[LuaExpose]
public class ResPathData
{
    readonly OrderedDictionary<string, string> _mapName2bundle = new(StringComparer.Ordinal);

    /// <summary>The live map, not a copy.</summary>
    public OrderedDictionary<string, string> GetAllDatas() => _mapName2bundle;

    /// <summary>Sets the bundle of <paramref name="resPath"/>: an existing path keeps its place, a new one
    /// is appended.</summary>
    /// <exception cref="ArgumentNullException">Either argument is null: a catalog holds only strings.</exception>
    public void AddBundleName(string resPath, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(resPath);
        ArgumentNullException.ThrowIfNull(bundleName);
        _mapName2bundle[resPath] = bundleName;
    }

    /// <summary><see cref="AddBundleName"/> for every entry of <paramref name="pathData"/>, in its order.</summary>
    public void Add(ResPathData pathData)
    {
        ArgumentNullException.ThrowIfNull(pathData);
        // Merging a table into itself changes nothing, and would modify the map while enumerating it.
        if (ReferenceEquals(pathData, this)) return;
        foreach (var (resPath, bundleName) in pathData._mapName2bundle) AddBundleName(resPath, bundleName);
    }

    /// <summary>The bundle that holds <paramref name="assetPath"/>, or the empty string (with a log line)
    /// when the path is not in the catalog; callers treat the empty string as "not found".</summary>
    public string GetBundleName(string assetPath)
    {
        if (assetPath != null && _mapName2bundle.TryGetValue(assetPath, out var bundleName)) return bundleName;
        Log.Warning("can not find bundle name, " + assetPath);
        return string.Empty;
    }

    /// <summary>Whether any asset path maps to <paramref name="bundleName"/> (a search of the values).</summary>
    public bool ContainsBundleName(string bundleName) => _mapName2bundle.ContainsValue(bundleName);

    /// <summary>Merges the catalog bytes into this table, entry by entry in file order.</summary>
    /// <exception cref="CatalogFormatException">The bytes are not a map of strings to strings; the table
    /// is unchanged, since the whole document is read before anything is merged.</exception>
    public void Decode(byte[] stream)
    {
        foreach (var (resPath, bundleName) in CatalogReader.ReadStringMap(stream, nameof(ResPathData)))
            AddBundleName(resPath, bundleName);
    }

    /// <summary>The catalog bytes of the current map, in its order.</summary>
    public byte[] Encode() => CatalogWriter.WriteStringMap(_mapName2bundle);
}
