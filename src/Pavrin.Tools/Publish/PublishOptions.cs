namespace Pavrin.Tools.Publish;

/// <summary>What `pavrin publish` is asked for beside its three folders.</summary>
/// <param name="forceUpdate">The new resource version may not be declined.</param>
/// <param name="keyFile">A private key (`pavrin keygen`) to sign the version file with, or null.</param>
/// <param name="resVersion">The new resource version's name, or null for the app version followed by "." and
/// its place in the list ("1.0.0.1" for the first).</param>
/// <param name="resUrl">The archives' base URL to write into the version file, or null to keep the previous one.</param>
internal sealed record PublishOptions(bool forceUpdate = false, string? keyFile = null, string? resVersion = null, string? resUrl = null);
