using System.Collections;
using Engine;

namespace Framework;

/// <summary>
/// The factory of the engine's skeletal-animation runtime, and the default <see cref="SkeletonFactory.instance"/>.
/// Preparing a data object parses it once and binds its images to their textures (<see cref="SkeletonData.Prepare"/>);
/// the first preparation fixes its UI flag and scales, later ones change nothing. <see cref="LoadDataAsync"/>
/// parses on the thread pool and calls back on the main thread, in a later frame, from a routine on the
/// scene object given to <see cref="Init"/>; every call gets exactly one callback, also when several ask for
/// the same data at once (they are answered together, in the order they asked) and when the data does not
/// parse (its error is logged). Data prepared already, or asked for before <see cref="Init"/>, is answered
/// inside the call. Main thread.
/// </summary>
public sealed class RuntimeSkeletonFactory : ISkeletonFactory
{
    public static readonly RuntimeSkeletonFactory instance = new();

    readonly Dictionary<SkeletonData, List<Action>> _pending = new(ReferenceEqualityComparer.Instance);
    SceneObject? _owner;

    RuntimeSkeletonFactory() { }

    /// <summary>The scene object the background preparations run on, or null before <see cref="Init"/>.</summary>
    public SceneObject? owner => _owner is { } o && EngineObject.IsAlive(o) ? o : null;

    /// <summary>Takes the scene object background preparations run on. Once: a later call changes nothing while
    /// that object lives (a new engine, whose first object is gone, may give another).</summary>
    public void Init(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (this.owner != null) return;
        _owner = owner;
    }

    public void LoadDataSync(SkeletonData data, bool isUGUI, float armatureScale, float textureScale)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Prepare(isUGUI, armatureScale, textureScale);
    }

    public void LoadDataAsync(SkeletonData data, Action callback, bool isUGUI, float armatureScale, float textureScale)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(callback);
        if (_pending.TryGetValue(data, out var waiting))
        {
            waiting.Add(callback);
            return;
        }
        var host = owner is { activeInHierarchy: true } o ? o.GetOrAddComponent<SkeletonFactoryDriver>() : null;
        if (data.isPrepared || host == null || !host.isActiveAndEnabled)
        {
            data.Prepare(isUGUI, armatureScale, textureScale);
            Call(callback);
            return;
        }
        var request = data.PrepareAsync(isUGUI, armatureScale, textureScale);
        _pending[data] = [callback];
        host.StartRoutine(Wait(data, request));
    }

    IEnumerator Wait(SkeletonData data, SkeletonParseRequest request)
    {
        yield return request;
        Finish(data);
    }

    /// <summary>Prepares the data (waiting for its parse when it is still running) and answers everyone who asked.</summary>
    void Finish(SkeletonData data)
    {
        if (!_pending.Remove(data, out var callbacks)) return;
        data.Prepare();
        foreach (var callback in callbacks) Call(callback);
    }

    /// <summary>Answers every load still waiting: its routine can no longer run (the owner is going).</summary>
    internal void FinishAll()
    {
        while (_pending.Count > 0) Finish(_pending.Keys.First());
    }

    /// <summary>Forgets every load still waiting, without answering it: the run is ending.</summary>
    internal void DropAll() => _pending.Clear();

    static void Call(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
