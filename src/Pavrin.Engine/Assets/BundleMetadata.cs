namespace Engine;

/// <summary>Shared pieces of asset metadata maps.</summary>
internal static class BundleMetadata
{
    public static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();
}
