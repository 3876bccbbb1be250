using Engine;
using Framework;

namespace Pavrin.Tools.Build;

/// <summary>
/// Which bundle needs which: a bundle depends on every other bundle that holds an asset one of its assets
/// references. The graph must be free of cycles, since the app loads a bundle only after all that it
/// needs. The dependency catalog lists, for each bundle, the fewest bundles that bring in all it needs.
/// </summary>
internal sealed class DependencyGraph
{
    // Bundle to the bundles it needs directly, each with the first reference that made the need (for messages).
    readonly SortedDictionary<string, SortedDictionary<string, (string from, string to)>> _edges = new(StringComparer.Ordinal);

    DependencyGraph() { }

    /// <summary>Resolves every reference of <paramref name="assets"/> against the assets the maps placed.</summary>
    /// <param name="assets">Every asset of the build, in a fixed order (the first reference found names an edge).</param>
    /// <param name="existsInTree">Whether an asset path names a file of some package, placed or not (for messages).</param>
    /// <exception cref="BuildException">A reference names no placed asset, a texture reference names another
    /// kind of asset, or the bundles depend on each other in a cycle.</exception>
    public static DependencyGraph Build(IReadOnlyList<SourceAsset> assets, Func<string, bool> existsInTree)
    {
        var byPath = assets.ToDictionary(a => a.plan.path, StringComparer.Ordinal);
        var graph = new DependencyGraph();
        foreach (var asset in assets)
        {
            foreach (var reference in asset.references)
            {
                var target = Resolve(asset, reference, byPath, existsInTree);
                var from = asset.plan.bundle;
                if (target.plan.bundle == from) continue;
                if (!graph._edges.TryGetValue(from, out var needs)) graph._edges[from] = needs = new(StringComparer.Ordinal);
                needs.TryAdd(target.plan.bundle, (asset.plan.path, target.plan.path));
            }
        }
        graph.CheckAcyclic();
        return graph;
    }

    static SourceAsset Resolve(SourceAsset asset, AssetReference reference, Dictionary<string, SourceAsset> byPath, Func<string, bool> existsInTree)
    {
        var what = asset.plan.label + " references \"" + reference.path + "\"" +
            (reference.textureProperty == null ? "" : " as texture \"" + reference.textureProperty + "\"");
        if (!AssetPath.IsValid(reference.path)) throw new BuildException(what + ", which is not a valid asset path");
        if (!byPath.TryGetValue(reference.path, out var target))
            throw new BuildException(what + (existsInTree(reference.path) ? ", which no bundle holds" : ", which does not exist"));
        if (reference.textureProperty != null && target.kind != AssetKind.Texture)
            throw new BuildException(what + ", which is not a texture");
        return target;
    }

    /// <summary>The bundles a bundle needs directly, in ordinal order; empty when it needs none.</summary>
    public IEnumerable<string> DirectNeeds(string bundle) =>
        _edges.TryGetValue(bundle, out var needs) ? needs.Keys : [];

    void CheckAcyclic()
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false while on the path, true when done
        var path = new List<string>();
        foreach (var bundle in _edges.Keys) Visit(bundle, state, path);
    }

    void Visit(string bundle, Dictionary<string, bool> state, List<string> path)
    {
        if (state.TryGetValue(bundle, out var done))
        {
            if (!done) throw CycleError(path.GetRange(path.IndexOf(bundle), path.Count - path.IndexOf(bundle)));
            return;
        }
        state[bundle] = false;
        path.Add(bundle);
        foreach (var need in DirectNeeds(bundle)) Visit(need, state, path);
        path.RemoveAt(path.Count - 1);
        state[bundle] = true;
    }

    BuildException CycleError(List<string> cycle)
    {
        var links = new List<string>();
        for (var i = 0; i < cycle.Count; i++)
        {
            var (from, to) = _edges[cycle[i]][cycle[(i + 1) % cycle.Count]];
            links.Add("\"" + from + "\" references \"" + to + "\"");
        }
        return new BuildException("bundles depend on each other in a cycle: " +
            string.Join(" -> ", cycle.Append(cycle[0]).Select(b => "\"" + b + "\"")) + " (" + string.Join("; ", links) + ")");
    }

    /// <summary>
    /// The dependency catalog. Each bundle's list starts as everything it needs at any depth, and the
    /// bundles come in an order where a bundle precedes the bundles it needs; thinning the table then
    /// (<see cref="ResDependData.RemoveRedundantDepends"/>) looks at lists still whole and leaves each
    /// bundle the bundles that no other of its needs brings in. Bundles that need nothing have no entry.
    /// </summary>
    public ResDependData ToCatalog()
    {
        var table = new ResDependData();
        foreach (var bundle in DependentsFirst())
            table.AddDepend(bundle, Closure(bundle).Order(StringComparer.Ordinal).ToList());
        table.RemoveRedundantDepends();
        return table;
    }

    List<string> DependentsFirst()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var postOrder = new List<string>();
        void Visit(string bundle)
        {
            if (!done.Add(bundle)) return;
            foreach (var need in DirectNeeds(bundle)) Visit(need);
            postOrder.Add(bundle);
        }
        foreach (var bundle in _edges.Keys) Visit(bundle);
        postOrder.Reverse();
        return postOrder;
    }

    HashSet<string> Closure(string bundle)
    {
        var all = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(DirectNeeds(bundle));
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (all.Add(next)) foreach (var need in DirectNeeds(next)) pending.Push(need);
        }
        return all;
    }
}
