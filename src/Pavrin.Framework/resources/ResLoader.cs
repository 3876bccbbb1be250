// The work behind one resource handle. A loader is made by the registry when the manager needs one,
// started once, and ends by completing its handle (with a result or an error); the manager then releases
// it. The base holds the handle's reference and the completion plumbing shared by the concrete loaders.
using Engine;

namespace Framework;

/// <summary>
/// Loads one <see cref="PavResource"/>: holds one reference on it from construction until
/// <see cref="Dispose"/>, completes it through <c>OnSuccess</c>/<c>OnFail</c>, then fires
/// <see cref="completeEvent"/> with itself. Concrete loaders: <see cref="LocalBundleLoader"/>,
/// <see cref="LocalCommonResLoader"/>, <see cref="RemoteResLoader"/>. Main thread only. Not visible to scripts.
/// </summary>
public abstract partial class ResLoader
{
    /// <summary>Stores and retains the handle; not loading yet.</summary>
    protected ResLoader(PavResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        this.resource = resource;
        resource.Retain();
    }

    /// <summary>The handle it works for; null once the loader gave its reference back.</summary>
    public PavResource? resource { get; private set; }

    /// <summary>True from <see cref="Start"/> until the loader completes or is cancelled.</summary>
    public bool isLoading { get; private set; }

    /// <summary>Fired with the loader after its handle completed (not emptied: listeners remove themselves).</summary>
    public EventActionT1<ResLoader> completeEvent { get; } = new();

    /// <summary>Gives the reference on the handle back, once.</summary>
    public virtual void Dispose()
    {
        var handle = resource;
        if (handle == null) return;
        resource = null;
        handle.Release();
    }

    /// <summary>Bytes moved so far and the expected total, for loaders that can tell.</summary>
    /// <exception cref="NotImplementedException">The loader cannot tell (local loaders).</exception>
    public virtual void GetProgress(out int current, out int total) => throw new NotImplementedException("To implete this method");

    /// <summary>Begins the work; completion may come before it returns.</summary>
    protected virtual void OnStart() => throw new NotImplementedException("To implete this method");

    /// <summary>Stops the work that is waiting; the handle is not completed by it.</summary>
    protected virtual void OnCancel() => throw new NotImplementedException("To implete this method");

    /// <summary>Marks the loader as loading and begins the work.</summary>
    public void Start()
    {
        isLoading = true;
        OnStart();
    }

    /// <summary>Marks the loader as not loading and stops its waiting work. A cancelled loader is no longer
    /// found by <see cref="Find"/>, so the next request for its handle gets a fresh loader.</summary>
    public void Cancel()
    {
        isLoading = false;
        Unregister();
        OnCancel();
    }

    protected void OnSuccess(EngineObject? asset)
    {
        var handle = Finish();
        if (handle == null) return;
        handle.SetAsset(asset);
        Completed();
    }

    protected void OnSuccess(byte[]? bytes)
    {
        var handle = Finish();
        if (handle == null) return;
        handle.SetBytes(bytes);
        Completed();
    }

    protected void OnSuccess(string? text)
    {
        var handle = Finish();
        if (handle == null) return;
        handle.SetText(text);
        Completed();
    }

    /// <summary>Completes with a body that is text by its type; its bytes are kept (see <see cref="PavResource.SetTextBody"/>).</summary>
    protected void OnSuccessText(byte[]? body)
    {
        var handle = Finish();
        if (handle == null) return;
        handle.SetTextBody(body);
        Completed();
    }

    protected void OnFail(string error)
    {
        var handle = Finish();
        if (handle == null) return;
        handle.SetError(error);
        Completed();
    }

    /// <summary>A result that arrived after the loader was cancelled: stored in the handle, which is
    /// completed and given back, when no other loader has taken the handle over meanwhile; otherwise the
    /// result is not wanted and a bundle is unloaded again so that it does not stay open.</summary>
    protected void OnSuccessAfterCancel(EngineObject? asset)
    {
        var handle = resource;
        if (handle == null || Find(handle) != null)
        {
            if (asset is Bundle stale) stale.Unload(true);
            if (handle != null) Dispose();
            Completed();
            return;
        }
        handle.SetAsset(asset);
        Dispose();
        Completed();
    }

    /// <summary>The handle to complete, after the loader stepped out of the registry's lookup: listeners of
    /// the handle that request it again (a retry after a failure) get a new loader rather than this one,
    /// which is about to end.</summary>
    PavResource? Finish()
    {
        var handle = resource;
        if (handle != null) Unregister();
        return handle;
    }

    void Completed()
    {
        isLoading = false;
        completeEvent.Invoke(this);
    }
}
