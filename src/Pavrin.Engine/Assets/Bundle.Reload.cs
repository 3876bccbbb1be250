namespace Engine;

public sealed partial class Bundle
{
    /// <summary>
    /// Reads the bundle again from <paramref name="path"/> (a rebuilt file at the same place, say) and keeps
    /// this object: handles and templates that hold the bundle stay valid. Every loaded object whose asset
    /// has the same bytes in the new file is kept. A changed texture takes the new pixels in place (sprites
    /// and images drawing it show the new picture from the next frame on); any other changed or vanished
    /// asset leaves the bundle's cache, so that the next load reads the new one, and is named in the result.
    /// On a fault nothing changes. Main thread.
    /// </summary>
    /// <returns>The loaded assets that changed: (name, refreshedInPlace).</returns>
    /// <exception cref="BundleException">The new file is missing, unreadable or malformed, or the bundle is unloaded.</exception>
    public IReadOnlyList<(string name, bool inPlace)> Reload(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (isUnloaded) throw new BundleException(path, "the bundle is unloaded");
        var opened = OpenFile(path);
        // The fresh object served to read the file; its source and table move into this bundle.
        Contents fresh;
        lock (opened._gate)
        {
            opened._unloaded = true;
            fresh = opened._contents;
        }
        lock (opened._registry) opened._registry.open.Remove(opened);
        opened.isDestroyed = true;

        var old = _contents;
        var changed = new List<(string name, bool inPlace)>();
        KeyValuePair<string, EngineObject>[] loaded;
        lock (_gate) loaded = _loaded.ToArray();
        var drop = new List<string>();
        foreach (var (name, obj) in loaded)
        {
            if (!fresh.index.TryGetValue(name, out var ni)) { drop.Add(name); changed.Add((name, false)); continue; }
            var oldBytes = old.index.TryGetValue(name, out var oi) ? ReadEntry(old, oi) : null;
            var newBytes = ReadEntry(fresh, ni);
            if (newBytes == null) { drop.Add(name); changed.Add((name, false)); continue; }
            if (oldBytes != null && oldBytes.AsSpan().SequenceEqual(newBytes) && old.entries[oi].kind == fresh.entries[ni].kind) continue;
            if (obj is Texture2D texture && fresh.entries[ni].kind == AssetKind.Texture && IsAlive(texture) && texture.LoadImage(newBytes))
            {
                changed.Add((name, true));
                continue;
            }
            drop.Add(name);
            changed.Add((name, false));
        }
        lock (_gate)
        {
            _contents = fresh;
            foreach (var name in drop) _loaded.Remove(name);
        }
        old.source.Dispose();
        return changed;
    }

    static byte[]? ReadEntry(Contents contents, int i)
    {
        var entry = contents.entries[i];
        var bytes = new byte[entry.length];
        try { return contents.source.TryRead(entry.offset, bytes) ? bytes : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { return null; }
    }
}
