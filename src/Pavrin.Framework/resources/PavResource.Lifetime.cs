using Engine;

namespace Framework;

// Dependencies, freeing and the collection of unreferenced handles.
public sealed partial class PavResource
{
    /// <summary>Retains <paramref name="resource"/> and keeps it until this handle is disposed (no
    /// duplicate test: each call holds one more reference).</summary>
    public void AddDepend(PavResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        resource.Retain();
        _listDepend.Add(resource);
    }

    /// <summary>
    /// Releases every dependency once per entry and drops the object; a bundle is unloaded together with
    /// every object loaded from it. Other objects are not destroyed here: they go with their bundle. Bytes,
    /// text, <see cref="error"/> and <see cref="isDone"/> stay. The handle stays in the live list until the
    /// next <see cref="GC"/>.
    /// </summary>
    public void Dispose()
    {
        var depends = _listDepend;
        _listDepend = new List<PavResource>();
        foreach (var d in depends) d.Release();
        if (_asset is Bundle bundle) bundle.Unload(true);
        _asset = null;
    }

    /// <summary>
    /// Frees every handle whose count is 0 or less, walking from the newest to the oldest: each is disposed
    /// and leaves the live list. A dependency older than a freed handle is visited later in the same walk
    /// and goes too when that was its last holder; a newer one waits for the next call.
    /// </summary>
    public static void GC()
    {
        var list = _listResource;
        var freed = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var handle = list[i];
            if (!handle.IsUnuse()) continue;
            handle.Dispose();
            list[i] = null!;
            if (_mapUrl2resource.TryGetValue(handle.url, out var indexed) && ReferenceEquals(indexed, handle))
                _mapUrl2resource.Remove(handle.url);
            freed++;
        }
        if (freed > 0) list.RemoveAll(static h => h is null);
    }

    /// <summary>Disposes every live handle whatever its count and starts an empty live list. Handles still
    /// referenced elsewhere are detached: the next request for their URL makes a new handle.</summary>
    public static void ClearAll()
    {
        var list = _listResource;
        _listResource = new List<PavResource>();
        _mapUrl2resource = new Dictionary<string, PavResource>(StringComparer.Ordinal);
        foreach (var handle in list) handle.Dispose();
    }
}
