namespace Framework;

// The loaders not yet released, in the order they were made, and the constructor of each storage type.
// The registry is a linked list whose node each loader keeps, and the lookup by handle a dictionary beside
// it, so neither finding a handle's loader nor releasing one grows with the number of loads running.
public abstract partial class ResLoader
{
    static readonly LinkedList<ResLoader> _listResLoader = new();
    static readonly Dictionary<PavResource, ResLoader> _mapResource2loader = new(ReferenceEqualityComparer.Instance);

    /// <summary>The constructor of the loader for each storage type: local bundles get a
    /// <see cref="LocalBundleLoader"/>, other local handles a <see cref="LocalCommonResLoader"/>, remote
    /// handles a <see cref="RemoteResLoader"/>.</summary>
    public static readonly Dictionary<ResStorageType, Func<PavResource, ResLoader>> MapType2constructor = new()
    {
        [ResStorageType.Local] = r => r.resType == ResType.Bundle ? new LocalBundleLoader(r) : new LocalCommonResLoader(r),
        [ResStorageType.Remote] = r => new RemoteResLoader(r),
    };

    LinkedListNode<ResLoader>? _registryNode;

    /// <summary>Loaders not yet released, oldest first (the registry itself, read-only).</summary>
    public static IReadOnlyCollection<ResLoader> listResLoader => _listResLoader;

    /// <summary>The registered loader working for <paramref name="resource"/>, else a new one made for its
    /// storage type and appended to the registry.</summary>
    public static ResLoader Get(PavResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (_mapResource2loader.TryGetValue(resource, out var found)) return found;
        var made = MapType2constructor[resource.storageType](resource);
        made._registryNode = _listResLoader.AddLast(made);
        _mapResource2loader[resource] = made;
        return made;
    }

    /// <summary>The registered loader working for <paramref name="resource"/>, or null. A loader that has
    /// completed its handle or was cancelled no longer counts as working for it.</summary>
    public static ResLoader? Find(PavResource resource) =>
        resource != null && _mapResource2loader.TryGetValue(resource, out var found) ? found : null;

    /// <summary>Removes the loader from the registry and disposes it (its handle's reference goes back).</summary>
    public static void Release(ResLoader resLoader)
    {
        ArgumentNullException.ThrowIfNull(resLoader);
        resLoader.Unregister();
        if (resLoader._registryNode is { } node && node.List == _listResLoader) _listResLoader.Remove(node);
        resLoader._registryNode = null;
        resLoader.Dispose();
    }

    /// <summary>Forgets every loader without disposing any (a fresh start, for tests).</summary>
    internal static void ResetRegistry()
    {
        _listResLoader.Clear();
        _mapResource2loader.Clear();
    }

    void Unregister()
    {
        var handle = resource;
        if (handle != null && _mapResource2loader.TryGetValue(handle, out var indexed) && ReferenceEquals(indexed, this))
            _mapResource2loader.Remove(handle);
    }
}
