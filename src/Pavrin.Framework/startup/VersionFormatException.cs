namespace Framework;

/// <summary>A version file that is not valid JSON, lacks a required key or holds a value of the wrong kind.
/// The message names the key ("resVersions"[2]."size": …).</summary>
public sealed class VersionFormatException(string message) : FormatException(message);
