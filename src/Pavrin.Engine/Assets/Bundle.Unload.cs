namespace Engine;

public sealed partial class Bundle
{
    /// <summary>True once <see cref="Unload"/> ran.</summary>
    public bool isUnloaded
    {
        get
        {
            lock (_gate) return _unloaded;
        }
    }

    /// <summary>
    /// Closes the bundle's source; no asset can be loaded from it afterwards, and reads still running end
    /// with an error. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it is
    /// destroyed now (textures free their GPU copies; instances made from templates stay); without it
    /// the objects live on, no longer tied to the bundle. A second call does nothing. Main thread.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        EngineObject[] objects;
        lock (_gate)
        {
            if (_unloaded) return;
            _unloaded = true;
            objects = _loaded.Values.ToArray();
            _loaded.Clear();
        }
        _source.Dispose();
        lock (_registry) _registry.open.Remove(this);
        isDestroyed = true;
        if (!unloadAllLoadedObjects) return;
        foreach (var o in objects) DestroyImmediate(o);
    }

    /// <summary>Destroying a bundle unloads it and leaves its objects alive.</summary>
    internal override void DestroyNow() => Unload(false);
}
