namespace Pavrin.Tools.Build;

/// <summary>
/// A content build that cannot go on: a missing or malformed source file, an asset of no known kind, a
/// reference to an asset no bundle holds, a cycle between bundles. The message names the file (relative
/// to the source root), the key or the assets concerned, and is meant to be shown to the app's developer
/// as it is. Nothing has been written to the output when it is thrown.
/// </summary>
public sealed class BuildException(string message) : Exception(message);
