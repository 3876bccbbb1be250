// Loads a bundle by name: first every bundle it depends on (each through the manager, so each has its
// own handle and loader and is shared with other dependants), then its own file, found in the versioned
// data folder, the shared add-on folder or the package.
using System.Collections;
using Engine;

namespace Framework;

/// <summary>
/// The loader of local <see cref="ResType.Bundle"/> handles (<see cref="PavResource.url"/> is a bundle
/// name). The handle holds a reference on each dependency's handle and completes with the open
/// <see cref="Bundle"/>, or fails with the error of the first dependency that failed, or with an error
/// naming the file when it cannot be opened. Background reads run as routines on the
/// <see cref="Scheduler"/>. Main thread.
/// </summary>
public sealed class LocalBundleLoader : ResLoader
{
    List<string>? _listDepend;
    int _semaphore;
    Routine? _task;

    public LocalBundleLoader(PavResource resource) : base(resource) { }

    protected override void OnStart()
    {
        var handle = resource!;
        var depends = ResManager.instance.resDependData?.GetDepends(handle.url);
        if (depends == null || depends.Count == 0)
        {
            ReadBundle();
            return;
        }
        // A copy without repeats: the catalog's list may change while the loads run, and a name listed twice
        // would wait for a second answer that never comes (one handle answers a listener once).
        _listDepend = new List<string>(depends.Count);
        foreach (var name in depends)
            if (!_listDepend.Contains(name)) _listDepend.Add(name);
        var cycle = FindCycle(handle.url);
        if (cycle != null)
        {
            _listDepend = null;
            OnFail("bundle dependencies form a cycle: " + cycle);
            return;
        }
        _semaphore = _listDepend.Count;
        foreach (var name in _listDepend)
        {
            // A dependency that failed at once has ended this load; the others are not asked for.
            if (!isLoading) return;
            ResManager.instance.Load(name, ResStorageType.Local, OnDependLoaded, handle.loadType);
        }
    }

    void OnDependLoaded(PavResource depend)
    {
        var handle = resource;
        if (!isLoading || handle == null) return;
        if (!string.IsNullOrEmpty(depend.error))
        {
            Cancel();
            OnFail(depend.error);
            return;
        }
        handle.AddDepend(depend);
        _semaphore--;
        if (_semaphore == 0) ReadBundle();
    }

    void ReadBundle()
    {
        var handle = resource!;
        var path = FileUtil.GetBundleFilePath(handle.url);
        if (handle.loadType == ResLoadType.Synchronize)
        {
            Bundle bundle;
            try { bundle = Bundle.OpenFile(path); }
            catch (BundleException e)
            {
                OnFail(e.Message);
                return;
            }
            OnSuccess(bundle);
            return;
        }
        var scheduler = Scheduler.instance;
        if (scheduler == null)
        {
            OnFail("bundle " + path + ": no Scheduler to read it in the background");
            return;
        }
        _task = scheduler.StartRoutine(ReadTask(path));
    }

    IEnumerator ReadTask(string path)
    {
        var request = Bundle.LoadFromFileAsync(path);
        yield return request;
        if (_task != null)
        {
            _task = null;
            if (request.bundle != null) OnSuccess(request.bundle);
            else OnFail(request.error ?? "bundle " + path + ": cannot be read");
        }
        else OnSuccessAfterCancel(request.bundle);
    }

    protected override void OnCancel()
    {
        if (_semaphore > 0 && _listDepend != null)
        {
            foreach (var name in _listDepend) ResManager.instance.Cancel(name, OnDependLoaded);
            _semaphore = 0;
        }
        // The read itself cannot be stopped: forgetting the task makes its result go to the handle, or be
        // unloaded, instead of leaving the file open with nobody to close it.
        _task = null;
    }

    /// <summary>The first chain of names from <paramref name="start"/> back to itself in the dependency
    /// catalog, or null when there is none.</summary>
    static string? FindCycle(string start)
    {
        var catalog = ResManager.instance.resDependData;
        if (catalog == null) return null;
        var done = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<string> { start };
        return Visit(start);

        string? Visit(string name)
        {
            var list = catalog.GetDepends(name);
            if (list == null) return null;
            foreach (var next in list)
            {
                if (next == start) return string.Join(" -> ", chain) + " -> " + next;
                if (!done.Add(next)) continue;
                chain.Add(next);
                var found = Visit(next);
                if (found != null) return found;
                chain.RemoveAt(chain.Count - 1);
            }
            return null;
        }
    }
}
