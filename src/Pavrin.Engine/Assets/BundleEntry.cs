namespace Engine;

/// <summary>One asset as a bundle's table of contents describes it. Immutable; safe on any thread.</summary>
public sealed class BundleEntry
{
    internal BundleEntry(string name, AssetKind kind, long offset, long length, IReadOnlyDictionary<string, string> metadata)
    {
        this.name = name;
        this.kind = kind;
        this.offset = offset;
        this.length = length;
        this.metadata = metadata;
    }

    /// <summary>The asset's name in the bundle (its path, such as "Assets/Res/Open/Open.prefab").</summary>
    public string name { get; }

    public AssetKind kind { get; }

    /// <summary>Stored size in bytes.</summary>
    public long length { get; }

    /// <summary>The asset's metadata (text keys and values; empty when it has none).</summary>
    public IReadOnlyDictionary<string, string> metadata { get; }

    /// <summary>Where the bytes begin, from the start of the bundle.</summary>
    internal long offset { get; }

    /// <summary>The name loaded objects take: metadata "name" when given, else the last path element of
    /// <see cref="name"/> without its extension ("Open" for "Assets/Res/Open/Open.prefab").</summary>
    internal string objectName
    {
        get
        {
            if (metadata.TryGetValue("name", out var n)) return n;
            var file = name[(name.LastIndexOf('/') + 1)..];
            var dot = file.LastIndexOf('.');
            return dot > 0 ? file[..dot] : file;
        }
    }
}
