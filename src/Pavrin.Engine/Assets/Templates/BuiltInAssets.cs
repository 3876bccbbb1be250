namespace Engine;

/// <summary>
/// Assets read from the built-in resources folder (<see cref="Resources.folder"/>) by their asset path:
/// "Assets/Splash/Splash.prefab" is the file "Resources/Assets/Splash/Splash.prefab" of the engine data
/// folder. The ending of the name gives the kind, as in bundles; the object is made as a bundle makes it
/// and kept while it lives, so one path gives one object. This is where the scene finds what it names
/// before any bundle is open. Main thread.
/// </summary>
internal static class BuiltInAssets
{
    static Dictionary<string, EngineObject> Loaded => EngineContext.current.builtIns.loaded;

    /// <summary>The built-in assets made so far in one engine context.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    }

    static readonly (string ending, AssetKind kind)[] Kinds =
    [
        (".ske.json", AssetKind.SkeletonData),
        (".prefab", AssetKind.ObjectTemplate),
        (".png", AssetKind.Texture), (".jpg", AssetKind.Texture), (".jpeg", AssetKind.Texture),
        (".mp3", AssetKind.Audio), (".wav", AssetKind.Audio),
        (".txt", AssetKind.Text), (".json", AssetKind.Text), (".lua", AssetKind.Text), (".xml", AssetKind.Text),
        (".bytes", AssetKind.Bytes), (".asset", AssetKind.Bytes),
        (".mat", AssetKind.Material), (".shader", AssetKind.Shader),
        (".mp4", AssetKind.Video), (".webm", AssetKind.Video), (".avi", AssetKind.Video),
    ];

    /// <summary>The object of the built-in file at <paramref name="assetPath"/>, or null when there is no
    /// such file, its ending has no kind, or it does not decode (logged).</summary>
    public static EngineObject? Load(string assetPath)
    {
        var kind = KindOf(assetPath);
        if (kind == null || !Resources.Exists(assetPath)) return null;
        var key = Resources.folder + "/" + assetPath;
        if (Loaded.TryGetValue(key, out var kept) && EngineObject.IsAlive(kept)) return kept;
        var bytes = Resources.LoadBytes(assetPath);
        if (bytes == null) return null;
        var entry = new BundleEntry(assetPath, kind.Value, 0, bytes.Length, BundleMetadata.Empty);
        var made = AssetDecoder.Decode(entry, bytes, out var error);
        if (made == null)
        {
            Log.Error("built-in asset " + key + ": " + error);
            return null;
        }
        if (made is ObjectTemplate t) t.assetPath = assetPath;
        Loaded[key] = made;
        return made;
    }

    static AssetKind? KindOf(string assetPath)
    {
        foreach (var (ending, kind) in Kinds)
            if (assetPath.EndsWith(ending, StringComparison.Ordinal)) return kind;
        return null;
    }
}
