// Loads an asset by its path: the path catalog names the bundle, the bundle is requested through the
// manager (shared with every other asset of it), then the asset is read out of it. Skeletal-animation
// data that a template's armatures use is prepared by the factory before the template is handed out.
using System.Collections;
using Engine;

namespace Framework;

/// <summary>
/// The loader of local handles of every type but <see cref="ResType.Bundle"/> (<see cref="PavResource.url"/>
/// is an asset path). The handle holds a reference on its bundle's handle and completes with the asset's
/// object; it fails with "can not find bundle name, url: " + the path when the catalog does not know the
/// path, with the bundle's error when the bundle failed, and with an error naming the path when the bundle
/// has no such asset or it cannot be read. Background reads run as routines on the <see cref="Scheduler"/>.
/// Main thread.
/// </summary>
public sealed class LocalCommonResLoader : ResLoader
{
    /// <summary>Armature scale the factory prepares data with.</summary>
    public const float ArmatureScale = 0.01f;

    /// <summary>Texture scale the factory prepares data with.</summary>
    public const float TextureScale = 1.0f;

    string? _bundleName;
    PavResource? _resourceBundle;
    Routine? _task;
    EngineObject? _tempAsset;
    readonly List<SkeletonData> _listSkeletonData = new();
    int _semaphore;

    public LocalCommonResLoader(PavResource resource) : base(resource) { }

    protected override void OnStart()
    {
        var handle = resource!;
        var catalog = ResManager.instance.resPathData;
        var bundleName = catalog != null ? catalog.GetBundleName(handle.url) : string.Empty;
        if (string.IsNullOrEmpty(bundleName))
        {
            OnFail("can not find bundle name, url: " + handle.url);
            return;
        }
        _bundleName = bundleName;
        ResManager.instance.Load(bundleName, ResStorageType.Local, OnBundleLoaded, handle.loadType);
    }

    void OnBundleLoaded(PavResource bundleHandle)
    {
        var handle = resource;
        if (!isLoading || handle == null) return;
        var bundleName = _bundleName ?? bundleHandle.url;
        _bundleName = null;
        if (!string.IsNullOrEmpty(bundleHandle.error))
        {
            Cancel();
            OnFail(bundleHandle.error);
            return;
        }
        _resourceBundle = bundleHandle;
        handle.AddDepend(bundleHandle);
        if (_resourceBundle.GetAsset() is not Bundle { isUnloaded: false } bundle)
        {
            OnFail(CannotLoad(handle.url, "the handle of bundle " + bundleName + " holds no open bundle"));
            return;
        }
        if (!bundle.Contains(handle.url))
        {
            OnFail(CannotLoad(handle.url, "bundle " + bundleName + " has no asset of that name"));
            return;
        }
        if (handle.loadType == ResLoadType.Synchronize)
        {
            var asset = bundle.LoadAsset(handle.url);
            if (asset == null) OnFail(CannotLoad(handle.url, "bundle " + bundleName + " could not read it (see the log)"));
            else OnAssetReceived(asset);
            return;
        }
        var scheduler = Scheduler.instance;
        if (scheduler == null)
        {
            OnFail(CannotLoad(handle.url, "no Scheduler to read it in the background"));
            return;
        }
        _task = scheduler.StartRoutine(ReadTask(bundle, handle.url));
    }

    IEnumerator ReadTask(Bundle bundle, string assetPath)
    {
        var request = bundle.LoadAssetAsync(assetPath);
        yield return request;
        _task = null;
        if (request.asset != null) OnAssetReceived(request.asset);
        else OnFail(CannotLoad(assetPath, request.error ?? "nothing was read"));
    }

    void OnAssetReceived(EngineObject asset)
    {
        var handle = resource!;
        if (handle.resType == ResType.ObjectTemplate && asset is ObjectTemplate template)
        {
            try { CollectSkeletonData(template.root); }
            // Whatever the template's bytes make the reader throw, the handle answers with it.
            catch (Exception e)
            {
                _listSkeletonData.Clear();
                OnFail(CannotLoad(handle.url, e.Message));
                return;
            }
        }
        else if (asset is SkeletonData data) _listSkeletonData.Add(data);
        else
        {
            OnSuccess(asset);
            return;
        }
        _tempAsset = asset;
        PrepareSkeletonData();
    }

    /// <summary>The data of the armatures of the tree, inactive objects included, in the order found, each once.</summary>
    void CollectSkeletonData(SceneObject root)
    {
        foreach (var armature in root.GetComponentsInChildren<ArmatureComponent>(includeInactive: true))
        {
            var data = armature.skeletonData;
            if (data != null && !_listSkeletonData.Contains(data)) _listSkeletonData.Add(data);
        }
    }

    void PrepareSkeletonData()
    {
        var factory = SkeletonFactory.instance;
        if (resource!.loadType == ResLoadType.Synchronize)
        {
            foreach (var data in _listSkeletonData) factory.LoadDataSync(data, false, ArmatureScale, TextureScale);
            _listSkeletonData.Clear();
            SucceedWithTempAsset();
            return;
        }
        _semaphore = _listSkeletonData.Count;
        if (_semaphore == 0)
        {
            SucceedWithTempAsset();
            return;
        }
        // A copy: a factory that answers at once completes the load, which empties the list, inside this walk.
        foreach (var data in _listSkeletonData.ToArray()) factory.LoadDataAsync(data, OnSkeletonDataLoaded, false, ArmatureScale, TextureScale);
    }

    void OnSkeletonDataLoaded()
    {
        if (!isLoading || _semaphore <= 0) return;
        _semaphore--;
        if (_semaphore > 0) return;
        _listSkeletonData.Clear();
        SucceedWithTempAsset();
    }

    void SucceedWithTempAsset()
    {
        var asset = _tempAsset;
        _tempAsset = null;
        // Skeletal data asked for by itself is of no use when it does not parse: the handle says why.
        if (asset is SkeletonData { isPrepared: true, error: { } error })
        {
            OnFail(CannotLoad(resource!.url, error));
            return;
        }
        OnSuccess(asset);
    }

    protected override void OnCancel()
    {
        if (_bundleName != null)
        {
            ResManager.instance.Cancel(_bundleName, OnBundleLoaded);
            _bundleName = null;
        }
        _task?.Stop();
        _task = null;
        _tempAsset = null;
        _semaphore = 0;
    }

    static string CannotLoad(string assetPath, string why) => "can not load asset, url: " + assetPath + ", " + why;
}
