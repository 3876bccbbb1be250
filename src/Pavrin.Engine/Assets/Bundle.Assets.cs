namespace Engine;

public sealed partial class Bundle
{
    readonly object _gate = new();
    readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    bool _unloaded;

    /// <summary>
    /// The object of the named asset, read and decoded now, or the one loaded before while it lives.
    /// Null when there is no asset of that name, when <paramref name="kind"/> is given and the asset is of
    /// another kind (text and bytes count as one), and when reading or decoding fails; failures are
    /// logged with the asset's and the bundle's names. Any thread; hand the object to the main thread
    /// before using it with the scene.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public EngineObject? LoadAsset(string name, AssetKind? kind = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (asset, error, logIt) = Load(name, kind);
        if (error != null && logIt) Log.Error(error);
        return asset;
    }

    /// <summary><see cref="LoadAsset(string, AssetKind?)"/> as a <typeparamref name="T"/>; null when the
    /// asset's object is of another type.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name) as T;

    /// <summary>
    /// Reads and decodes the named asset on the thread pool. The request is done once the object is
    /// ready or the load failed (<see cref="AssetRequest.error"/>); a missing name or an asset loaded
    /// before gives a request that is done at once.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public AssetRequest LoadAssetAsync(string name, AssetKind? kind = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var request = new AssetRequest(this, name, kind);
        if (!_index.ContainsKey(name) || Cached(name) != null || isUnloaded)
        {
            var (asset, error, _) = Load(name, kind);
            request.Complete(asset, error);
            return request;
        }
        LocalWork.Begin();
        ThreadPool.QueueUserWorkItem(static r =>
        {
            try
            {
                (EngineObject? asset, string? error) result;
                try
                {
                    var (asset, error, _) = r.bundle.Load(r.name, r.kind);
                    result = (asset, error);
                }
                catch (Exception e) { result = (null, "bundle asset \"" + r.name + "\": " + e.GetType().Name + ": " + e.Message); }
                r.Complete(result.asset, result.error);
            }
            finally { LocalWork.End(); }
        }, request, preferLocal: false);
        return request;
    }

    /// <summary>
    /// Every asset's object (of <paramref name="kind"/> when given), in the bundle's order; assets that
    /// fail to load are logged and left out. Any thread.
    /// </summary>
    public EngineObject[] LoadAllAssets(AssetKind? kind = null)
    {
        var result = new List<EngineObject>(_entries.Length);
        foreach (var e in _entries)
        {
            if (kind != null && !SameKind(e.kind, kind.Value)) continue;
            var o = LoadAsset(e.name, kind);
            if (o != null) result.Add(o);
        }
        return result.ToArray();
    }

    EngineObject? Cached(string name)
    {
        lock (_gate) return _loaded.TryGetValue(name, out var o) && IsAlive(o) ? o : null;
    }

    /// <summary>The one load path of every form above; never throws, never logs.</summary>
    internal (EngineObject? asset, string? error, bool logIt) Load(string name, AssetKind? kind)
    {
        var contents = _contents;
        if (!contents.index.TryGetValue(name, out var i))
            return (null, Where(name) + "no such asset", false);
        var entry = contents.entries[i];
        if (kind != null && !SameKind(entry.kind, kind.Value))
            return (null, Where(name) + "the asset is of kind " + entry.kind + ", not " + kind.Value, false);
        lock (_gate)
        {
            if (_unloaded) return (null, Where(name) + "the bundle is unloaded", true);
            if (_loaded.TryGetValue(name, out var cached) && IsAlive(cached)) return (cached, null, false);
        }

        var bytes = entry.length == 0 ? [] : GC.AllocateUninitializedArray<byte>((int)entry.length);
        try
        {
            if (!contents.source.TryRead(entry.offset, bytes)) return (null, Where(name) + "the file ends inside the asset", true);
        }
        catch (ObjectDisposedException) { return (null, Where(name) + "the bundle is unloaded", true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, Where(name) + "read failed: " + e.Message, true);
        }
        EngineObject? made;
        string? decodeError;
        try { made = AssetDecoder.Decode(entry, bytes, out decodeError); }
        catch (Exception e)
        {
            // This path runs on the thread pool too, where an escaping exception ends the process.
            return (null, Where(name) + "cannot be decoded (" + e.GetType().Name + ": " + e.Message + ")", true);
        }
        if (made == null) return (null, Where(name) + decodeError, true);

        lock (_gate)
        {
            // Unloaded or loaded by another thread meanwhile: the fresh object was never handed out.
            if (_unloaded)
            {
                made.DestroyNow();
                return (null, Where(name) + "the bundle is unloaded", true);
            }
            if (_loaded.TryGetValue(name, out var other) && IsAlive(other))
            {
                made.DestroyNow();
                return (other, null, false);
            }
            if (made is ObjectTemplate template)
            {
                template.bundle = this;
                template.assetPath = name;
            }
            _loaded[name] = made;
        }
        return (made, null, false);
    }

    static bool SameKind(AssetKind stored, AssetKind wanted) =>
        stored == wanted || (IsText(stored) && IsText(wanted));

    static bool IsText(AssetKind k) => k is AssetKind.Text or AssetKind.Bytes;

    string Where(string asset) => "bundle " + _source.Label + ": asset \"" + asset + "\": ";
}
