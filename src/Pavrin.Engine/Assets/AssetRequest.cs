namespace Engine;

/// <summary>
/// An asset being read and decoded in the background (<see cref="Bundle.LoadAssetAsync"/>). The worker
/// sets <see cref="asset"/> or <see cref="error"/> and then <see cref="isDone"/>; once <see cref="isDone"/>
/// reads true the other two are final. Poll it on the main thread or yield it from a routine.
/// </summary>
public sealed class AssetRequest : IWaitable
{
    volatile bool _done;

    internal AssetRequest(Bundle bundle, string name, AssetKind? kind)
    {
        this.bundle = bundle;
        this.name = name;
        this.kind = kind;
    }

    public Bundle bundle { get; }

    /// <summary>The asset's name in the bundle.</summary>
    public string name { get; }

    internal AssetKind? kind { get; }

    public bool isDone => _done;

    /// <summary>0 while reading, 1 when done.</summary>
    public float progress => _done ? 1 : 0;

    /// <summary>The loaded object; null until done, and null when the load failed.</summary>
    public EngineObject? asset { get; private set; }

    /// <summary>Why it failed (naming the asset and the bundle); null on success.</summary>
    public string? error { get; private set; }

    internal void Complete(EngineObject? result, string? failure)
    {
        asset = result;
        error = failure;
        _done = true;
    }
}
