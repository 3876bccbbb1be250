// Resource handles: one per URL, shared by everyone who asks for that URL, reference counted, completed
// once through an event. The class keeps every live handle in creation order, and an index by URL beside
// it so that finding the handle of a URL costs the same with ten handles or ten thousand.
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The handle of one resource: a bundle, an asset in a bundle, or whatever a URL delivers. It completes
/// once per load through <see cref="completeEvent"/> with an object (<see cref="GetAsset()"/>), bytes, text
/// or an <see cref="error"/>, and holds a reference on each handle it depends on. Holders count themselves
/// with <see cref="Countable.Retain"/> and <see cref="Countable.Release"/>; a handle nobody holds is freed by
/// the next <see cref="GC"/>. Main thread only. Scripts see the class operations, the setters and getters
/// of the result, the read-only state, <see cref="completeEvent"/> and the counting of
/// <see cref="Countable"/>.
/// </summary>
[LuaExpose]
public sealed partial class PavResource : Countable
{
    static List<PavResource> _listResource = new();
    static Dictionary<string, PavResource> _mapUrl2resource = new(StringComparer.Ordinal);

    EngineObject? _asset;
    byte[]? _bytes;
    string? _text;
    bool _isTextPending;
    List<PavResource> _listDepend = new();
    EventActionT1<PavResource> _completeEvent = new();

    PavResource(string url, ResStorageType storageType, ResLoadType loadType)
    {
        this.url = url;
        resType = ResTypeUtil.GetFileResType(url);
        this.storageType = storageType;
        this.loadType = loadType;
    }

    /// <summary>Every live handle, oldest first (the list itself, read-only).</summary>
    [LuaHide]
    public static IReadOnlyList<PavResource> listResource => _listResource;

    /// <summary>The key of the handle: a bundle name or an asset path for local loads, a URL for remote ones.</summary>
    public string url { get; }

    /// <summary>Fixed at creation from the extension of <see cref="url"/>.</summary>
    public ResType resType { get; }

    /// <summary>Fixed by the request that created the handle; later requests keep it.</summary>
    public ResStorageType storageType { get; }

    /// <summary>Fixed by the request that created the handle; later requests keep it.</summary>
    public ResLoadType loadType { get; }

    /// <summary>True once the handle completed, with a result or an error.</summary>
    public bool isDone { get; private set; }

    /// <summary>Why the last load failed; null or empty when it did not.</summary>
    public string? error { get; private set; }

    /// <summary>
    /// Fired with the handle when it completes: host callbacks first, then script functions, each once,
    /// and emptied afterwards. Listeners added while it fires belong to the next completion (a reload).
    /// Setting null installs an empty event.
    /// </summary>
    public EventActionT1<PavResource> completeEvent
    {
        get => _completeEvent;
        set => _completeEvent = value ?? new EventActionT1<PavResource>();
    }

    /// <summary>The live handle of exactly <paramref name="url"/> (ordinal), or a new one appended to the
    /// live handles with count 0. An existing handle keeps its own storage and load types.</summary>
    public static PavResource Get(string url, ResStorageType storageType, ResLoadType loadType)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_mapUrl2resource.TryGetValue(url, out var found)) return found;
        var created = new PavResource(url, storageType, loadType);
        _listResource.Add(created);
        _mapUrl2resource.Add(url, created);
        return created;
    }

    /// <summary>The live handle of exactly <paramref name="url"/>, or null; creates nothing.</summary>
    public static PavResource? Find(string url) =>
        url != null && _mapUrl2resource.TryGetValue(url, out var found) ? found : null;

    [LuaHide]
    public override string ToString() =>
        "PavResource(" + url + ", " + resType + (isDone ? string.IsNullOrEmpty(error) ? ", done" : ", failed: " + error : "") + ")";
}
