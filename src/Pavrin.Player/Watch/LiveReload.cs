// A watched run's reload loop: after every frame, once the source tree has been quiet for a moment after
// a change, the work folder's build is brought up to date and what changed goes into the running app,
// still between two frames on the main thread: catalogs, then bundles (textures in place, other assets
// through their handles), then scripts (modules updated in place). A change that fails (a script that
// does not compile, a build fault, an error raised by the new code) is logged as an error and shown in
// the window, and the app runs on with what it had.
using System.Diagnostics;
using Engine;
using Framework;
using Pavrin.Lua;
using Pavrin.Tools.Build;

namespace Pavrin.Player.Watch;

internal sealed class LiveReload : System.IDisposable
{
    /// <summary>How long the tree must be quiet after a change before it is taken (an editor's save can be
    /// several writes).</summary>
    public static readonly TimeSpan Debounce = TimeSpan.FromMilliseconds(30);

    readonly IncrementalBuild _build;
    readonly SourceWatcher _watcher;
    readonly ScriptReloader _scripts = new();
    readonly EngineLoop? _loop;
    ReloadBanner? _banner;

    /// <summary>Watches <paramref name="source"/> and, when <paramref name="loop"/> is given, reloads after its frames.</summary>
    public LiveReload(IncrementalBuild build, string source, EngineLoop? loop)
    {
        _build = build;
        _watcher = new SourceWatcher(source);
        _loop = loop;
        if (_loop != null) _loop.frameEnded += OnFrameEnded;
    }

    /// <summary>The banner in the window (made on first use).</summary>
    public ReloadBanner banner
    {
        get
        {
            if (_banner == null || !EngineObject.IsAlive(_banner))
                _banner = new SceneObject("LiveReload").AddComponent<ReloadBanner>();
            return _banner;
        }
    }

    /// <summary>The last line logged about a reload (success or failure).</summary>
    public string? lastLine { get; private set; }

    void OnFrameEnded(int frame)
    {
        if (_watcher.TakeSettled(Debounce)) Apply();
    }

    /// <summary>Builds what changed and puts it into the running app; true when something was reloaded and
    /// nothing failed. Main thread, between frames.</summary>
    public bool Apply()
    {
        var clock = Stopwatch.StartNew();
        BuildChanges changes;
        try { changes = _build.Update(); }
        catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return false;
        }
        if (changes.isEmpty)
        {
            // A fault undone (a file put back as it was): the tree builds again and the app already runs what it
            // holds, so the panel goes and a line says so.
            if (lastLine?.StartsWith("reload failed: ", StringComparison.Ordinal) == true)
            {
                lastLine = "the tree builds again; the app already runs it";
                Log.Info("live reload: " + lastLine);
                banner.ClearError();
                banner.ShowStatus(lastLine);
            }
            return false;
        }

        var failures = new List<string>();
        var package = Path.Combine(_build.output, "package");
        try
        {
            if (changes.catalogs.Any(c => c is "Res/assetPathData.bytes" or "Res/dependenciesData.bytes")) AssetRefresher.RefreshCatalogs(package);
        }
        catch (Exception e) when (e is IOException or CatalogFormatException) { failures.Add("catalogs: " + e.Message); }
        foreach (var bundle in changes.bundles)
        {
            try { AssetRefresher.Refresh(bundle); }
            catch (BundleException e) { failures.Add(e.Message); }
        }
        var state = LuaManager.instance?.luaState;
        foreach (var script in changes.scripts)
        {
            if (state == null || state.IsDisposed) break;
            try
            {
                var source = File.ReadAllText(Path.Combine(_build.output, "engine", "Resources", "64", "Lua", script));
                if (_scripts.Reload(state, script, source) == ScriptReload.Unused)
                    Log.Info("live reload: " + script + " is not loaded yet; its first require reads the new file");
            }
            catch (LuaException e) { failures.Add(e.Message); }
            catch (IOException e) { failures.Add(script + ": " + e.Message); }
        }
        foreach (var file in changes.restartOnly)
            Log.Warning("live reload: " + file + " changed; the app reads it when it starts, so restart it to see the change");

        var what = changes.labels.Count > 0 ? string.Join(", ", changes.labels)
            : string.Join(", ", changes.removedBundles.Concat(changes.removedScripts).Concat(changes.catalogs));
        var ms = clock.Elapsed.TotalMilliseconds;
        if (failures.Count > 0)
        {
            Fail(string.Join("\n", failures));
            return false;
        }
        lastLine = $"reloaded {what} in {ms:F0} ms";
        Log.Info("live reload: " + lastLine);
        banner.ClearError();
        banner.ShowStatus(lastLine);
        return true;
    }

    void Fail(string message)
    {
        // The watcher and the poll may both report one save; a fault already shown is not logged again.
        if ("reload failed: " + message == lastLine) return;
        lastLine = "reload failed: " + message;
        Log.Error("live reload: " + lastLine + "\nthe app runs on with what it had before the change");
        banner.ShowError("reload failed, the app runs on the code it had:\n" + message);
    }

    public void Dispose()
    {
        if (_loop != null) _loop.frameEnded -= OnFrameEnded;
        _watcher.Dispose();
        _scripts.Dispose();
    }
}
