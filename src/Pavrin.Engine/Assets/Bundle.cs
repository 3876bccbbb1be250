// Bundles: files of ours (docs/formats.md, "Bundle files") holding named assets of the kinds of
// AssetKind. Opening reads the header and the table of contents only; each asset is read on demand
// with one positioned read and decoded into its object (textures into CPU pixels, everything else
// kept as bytes). Reads can run on the thread pool; their results reach the main thread through a
// request's done flag, which is set last. Depends on Scene (templates instantiate into it) and
// Graphics (textures). It does not cache bundles by path, check asset contents beyond what decoding
// needs, or decode audio, video, materials or shaders: those layers take the bytes from here.
namespace Engine;

/// <summary>
/// An open bundle: its table of contents, its source (an open file or an array) and the objects loaded
/// from it. Loading the same asset twice gives the same object while that object lives. The bundle owns
/// its source until <see cref="Unload"/>; loaded objects are destroyed with it when asked. Loads may run
/// on any thread; <see cref="Unload"/> and the use of loaded objects belong to the main thread.
/// </summary>
public sealed partial class Bundle : EngineObject
{
    /// <summary>The open bundles of one engine context.</summary>
    internal sealed class Registry
    {
        public readonly List<Bundle> open = new();
    }

    // A bundle stays in the registry of the context that opened it, whichever thread unloads it.
    readonly Registry _registry = EngineContext.current.bundles;

    // The source with its table of contents; replaced as one by Reload, so a read takes one of them whole.
    volatile Contents _contents;
    string _name;

    sealed class Contents
    {
        public readonly BundleSource source;
        public readonly BundleEntry[] entries;
        public readonly Dictionary<string, int> index;

        public Contents(BundleSource source, BundleEntry[] entries)
        {
            this.source = source;
            this.entries = entries;
            index = new Dictionary<string, int>(entries.Length, StringComparer.Ordinal);
            for (var i = 0; i < entries.Length; i++) index[entries[i].name] = i;
        }
    }

    BundleSource _source => _contents.source;
    BundleEntry[] _entries => _contents.entries;
    Dictionary<string, int> _index => _contents.index;

    Bundle(BundleSource source, BundleEntry[] entries)
    {
        _contents = new Contents(source, entries);
        _name = Path.GetFileName(source.Label);
        lock (_registry) _registry.open.Add(this);
    }

    /// <summary>The file name of the bundle (or the label of an in-memory one).</summary>
    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The file path, or the label given to <see cref="LoadFromMemory"/>.</summary>
    public string source => _source.Label;

    /// <summary>
    /// Opens a bundle file now: reads its header and table of contents. Null when the file is missing,
    /// unreadable or malformed; the error, naming the file, is logged. Any thread (the log is written on it).
    /// </summary>
    public static Bundle? LoadFromFile(string path)
    {
        try { return OpenFile(path); }
        catch (BundleException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens a bundle file now, like <see cref="LoadFromFile"/>, but throws instead of logging.</summary>
    /// <exception cref="BundleException">The file is missing, unreadable or malformed; the message names it.</exception>
    public static Bundle OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        BundleSource source;
        try { source = FileBundleSource.Open(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BundleException(path, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : "cannot be read: " + e.Message, e);
        }
        return FromSource(source);
    }

    /// <summary>
    /// Opens a bundle file on the thread pool. The request is done once the bundle is open or has
    /// failed (<see cref="BundleRequest.error"/> names the file); poll it from the main thread or yield it
    /// from a routine. Nothing on the scene is touched in the background.
    /// </summary>
    public static BundleRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new BundleRequest(path);
        LocalWork.Begin();
        ThreadPool.QueueUserWorkItem(static r =>
        {
            try { r.Complete(OpenFile(r.path), null); }
            catch (BundleException e) { r.Complete(null, e.Message); }
            catch (Exception e) { r.Complete(null, "bundle " + r.path + ": " + e.Message); }
            finally { LocalWork.End(); }
        }, request, preferLocal: false);
        return request;
    }

    /// <summary>
    /// Opens a bundle held in memory (a download). The array becomes the bundle's: it must not change
    /// afterwards. <paramref name="label"/> names it in messages (a URL, say). Any thread.
    /// </summary>
    /// <exception cref="BundleException">The bytes are not a well-formed bundle.</exception>
    public static Bundle LoadFromMemory(byte[] data, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return FromSource(new MemoryBundleSource(data, label ?? "in memory (" + data.Length + " bytes)"));
    }

    static Bundle FromSource(BundleSource source)
    {
        try { return new Bundle(source, BundleFormat.ReadTableOfContents(source)); }
        catch (BundleException)
        {
            source.Dispose();
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            source.Dispose();
            throw new BundleException(source.Label, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>The names of every asset, in the bundle's order.</summary>
    public string[] GetAllAssetNames() => Array.ConvertAll(_entries, e => e.name);

    /// <summary>Whether the bundle has an asset of exactly that name (ordinal comparison).</summary>
    public bool Contains(string name) => name != null && _index.ContainsKey(name);

    /// <summary>What the table of contents says about an asset; null when there is none of that name.</summary>
    public BundleEntry? GetEntry(string name) => name != null && _index.TryGetValue(name, out var i) ? _entries[i] : null;

    /// <summary>Every bundle opened and not yet unloaded, oldest first (a copy). Any thread.</summary>
    public static Bundle[] GetAllLoadedBundles()
    {
        var registry = EngineContext.current.bundles;
        lock (registry) return registry.open.ToArray();
    }

    /// <summary>Unloads every open bundle (<see cref="Unload"/> for each). Main thread.</summary>
    public static void UnloadAllBundles(bool unloadAllLoadedObjects)
    {
        foreach (var b in GetAllLoadedBundles()) b.Unload(unloadAllLoadedObjects);
    }
}
