namespace Pavrin.Tools.Build;

/// <summary>One asset as the bundle maps place it, before it is read.</summary>
/// <param name="path">Its asset path ("Assets/UI/Open.prefab"), the name the bundle and the catalog store.</param>
/// <param name="file">The source file, a full path.</param>
/// <param name="label">The file relative to the source root, for messages.</param>
/// <param name="bundle">The name of the bundle that holds it.</param>
internal sealed record PlannedAsset(string path, string file, string label, string bundle);
