namespace Pavrin.Tools.Build;

/// <summary>An asset path that an asset names, so that the asset's bundle needs the bundle holding it.</summary>
/// <param name="path">The asset path named, as written.</param>
/// <param name="textureProperty">For a material's texture, the property that names it: the target must
/// then be a texture. Null for references that may name any asset.</param>
internal readonly record struct AssetReference(string path, string? textureProperty = null);
