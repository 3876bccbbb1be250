using Pavrin.Lua;

namespace Framework;

// Requests: the handle of a URL, the caller's completion listener on it, and the one loader behind it.
public partial class ResManager
{
    /// <summary><see cref="Load(string, ResStorageType, Action{PavResource}, ResLoadType)"/> in the background.</summary>
    [LuaHide]
    public ResLoader? Load(string url, ResStorageType storageType, Action<PavResource>? completeCallback) =>
        Load(url, storageType, completeCallback, ResLoadType.Asynchronize);

    /// <summary>
    /// Requests the resource of <paramref name="url"/>. A handle that is done without error calls the callback
    /// at once, before this returns, and null is returned (nothing is stored). Otherwise the callback waits on
    /// the handle's completion (added once however often it is asked) and the loader working on the handle is
    /// returned: the running one, or a new one that is started now; a failed handle is loaded again. A
    /// synchronous local load may complete, and call back, before this returns. Failure is told only through
    /// the handle's <see cref="PavResource.error"/>. The types of an existing handle are its own.
    /// </summary>
    [LuaHide]
    public ResLoader? Load(string url, ResStorageType storageType, Action<PavResource>? completeCallback, ResLoadType loadType)
    {
        var handle = PavResource.Get(url, storageType, loadType);
        if (AnswersAtOnce(handle))
        {
            completeCallback?.Invoke(handle);
            return null;
        }
        if (completeCallback != null) handle.completeEvent.AddListener(completeCallback);
        return LoadResource(handle);
    }

    /// <summary>The script form of <c>Load</c> in the background: <paramref name="callback"/> is called as
    /// <c>callback(callObject, handle)</c>, or <c>callback(handle)</c> without a self table.</summary>
    public ResLoader? Load(string url, ResStorageType storageType, LuaFunction? callback, LuaTable? callObject = null) =>
        Load(url, storageType, callback, callObject, ResLoadType.Asynchronize);

    /// <summary>The script form of <c>Load</c> with a load type.</summary>
    public ResLoader? Load(string url, ResStorageType storageType, LuaFunction? callback, LuaTable? callObject, ResLoadType loadType)
    {
        var handle = PavResource.Get(url, storageType, loadType);
        if (AnswersAtOnce(handle))
        {
            if (callback != null) new LuaListener(callback, callObject, null).Invoke(handle);
            return null;
        }
        if (callback != null) handle.completeEvent.AddListener(callback, callObject);
        return LoadResource(handle);
    }

    /// <summary>Removes that one listener from the handle of <paramref name="url"/> while it is loading; the
    /// load goes on and the other listeners still hear of it. Nothing happens without such a handle.</summary>
    [LuaHide]
    public void Cancel(string url, Action<PavResource> completeCallback)
    {
        var handle = PavResource.Find(url);
        if (handle != null && !handle.isDone) handle.completeEvent.RemoveListener(completeCallback);
    }

    /// <summary>The script form of <c>Cancel</c>: the listener equal to the function and self table.</summary>
    public void Cancel(string url, LuaFunction? callback, LuaTable? callObject = null)
    {
        var handle = PavResource.Find(url);
        if (handle != null && !handle.isDone) handle.completeEvent.RemoveListener(callback, callObject);
    }

    /// <summary>True when the handle is done without error; a failed one is reset so that it loads again.</summary>
    static bool AnswersAtOnce(PavResource handle)
    {
        if (!handle.isDone) return false;
        if (string.IsNullOrEmpty(handle.error)) return true;
        handle.ResetWhenError();
        return false;
    }

    ResLoader LoadResource(PavResource handle)
    {
        var loader = ResLoader.Get(handle);
        if (loader.isLoading) return loader;
        loader.completeEvent.AddListener(OnLoaderComplete);
        loader.Start();
        return loader;
    }

    static void OnLoaderComplete(ResLoader loader)
    {
        loader.completeEvent.RemoveListener(OnLoaderComplete);
        ResLoader.Release(loader);
    }
}
