using Engine;

namespace Pavrin.Tools.Build;

/// <summary>One asset after it was read and checked: what goes into its bundle, and what it references.</summary>
/// <param name="plan">Where it comes from and which bundle holds it.</param>
/// <param name="kind">Its kind in the bundle.</param>
/// <param name="metadata">Its bundle metadata (empty when it has none).</param>
/// <param name="references">The asset paths it names, in the order found, each once.</param>
internal sealed record SourceAsset(PlannedAsset plan, AssetKind kind, IReadOnlyDictionary<string, string> metadata,
    IReadOnlyList<AssetReference> references);
