// The dependency catalog: for each bundle, the bundles it needs loaded first. Stored as
// "Res/dependenciesData.bytes", one MessagePack map of bundle name to an array of bundle names.
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Bundle name to the ordered list of its direct dependencies, in insertion order; names compare
/// ordinally. A plain object owned by whoever holds it. Main thread. Scripts see every operation and
/// create empty tables; the list form of <c>AddDepend</c> also takes a Lua array of names.
/// </summary>
[LuaExpose]
public class ResDependData
{
    readonly OrderedDictionary<string, List<string>> _mapName2depend = new(StringComparer.Ordinal);

    /// <summary>The live map, not a copy.</summary>
    public OrderedDictionary<string, List<string>> GetAllDependData() => _mapName2depend;

    /// <summary>Appends <paramref name="dependName"/> to the bundle's list unless the list holds it; a bundle
    /// without a list gets an empty one first, appended to the map.</summary>
    /// <exception cref="ArgumentNullException">Either argument is null.</exception>
    public void AddDepend(string bundleName, string dependName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(dependName);
        if (!_mapName2depend.TryGetValue(bundleName, out var list))
        {
            list = new List<string>();
            _mapName2depend.Add(bundleName, list);
        }
        if (!list.Contains(dependName, StringComparer.Ordinal)) list.Add(dependName);
    }

    /// <summary>The single <see cref="AddDepend(string, string)"/> for every name of the list, in order
    /// (an empty list adds nothing, not even the bundle).</summary>
    public void AddDepend(string bundleName, List<string> listDepend)
    {
        ArgumentNullException.ThrowIfNull(listDepend);
        AddAll(bundleName, listDepend);
    }

    // The single AddDepend for each name, with one set per call in place of a search of the list per name,
    // so a long list merges in linear time.
    void AddAll(string bundleName, List<string> names)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (names.Count == 0) return;
        foreach (var name in names) ArgumentNullException.ThrowIfNull(name, nameof(names));
        if (!_mapName2depend.TryGetValue(bundleName, out var list))
        {
            list = new List<string>(names.Count);
            _mapName2depend.Add(bundleName, list);
        }
        var held = new HashSet<string>(list, StringComparer.Ordinal);
        foreach (var name in names)
            if (held.Add(name)) list.Add(name);
    }

    /// <summary>Unites every list of <paramref name="dependData"/> into this table: order kept, nothing
    /// removed.</summary>
    public void Add(ResDependData dependData)
    {
        ArgumentNullException.ThrowIfNull(dependData);
        if (ReferenceEquals(dependData, this)) return;
        foreach (var (bundleName, list) in dependData._mapName2depend) AddDepend(bundleName, list);
    }

    /// <summary>The bundle's live list, or null when the bundle has no entry.</summary>
    public List<string>? GetDepends(string bundleName) =>
        bundleName != null && _mapName2depend.TryGetValue(bundleName, out var list) ? list : null;

    /// <summary>
    /// Drops every direct dependency that another direct dependency of the same bundle already lists.
    /// Bundles are thinned in map order, each against the lists as they stand at that moment; only one
    /// level is looked through. Example: A needs B, C and B needs C; afterwards A needs B only.
    /// </summary>
    public void RemoveRedundantDepends()
    {
        var scratch = new List<string>();
        foreach (var (_, list) in _mapName2depend)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!_mapName2depend.TryGetValue(list[i], out var ofDepend)) continue;
                foreach (var name in ofDepend)
                    if (list.Contains(name, StringComparer.Ordinal)) scratch.Add(name);
            }
            foreach (var name in scratch) list.Remove(name);
            scratch.Clear();
        }
    }

    /// <summary>Merges the catalog bytes into this table through the single <see cref="AddDepend(string, string)"/>,
    /// so a name repeated in one list collapses to one.</summary>
    /// <exception cref="CatalogFormatException">The bytes are not a map of strings to arrays of strings;
    /// the table is unchanged.</exception>
    public void Decode(byte[] stream)
    {
        foreach (var (bundleName, list) in CatalogReader.ReadListMap(stream, nameof(ResDependData)))
        {
            if (list.Count == 0) continue;
            AddAll(bundleName, list);
        }
    }

    /// <summary>The catalog bytes of the current map, in its order.</summary>
    public byte[] Encode() => CatalogWriter.WriteListMap(_mapName2depend);
}
