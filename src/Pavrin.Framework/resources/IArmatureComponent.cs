using Engine;

namespace Framework;

/// <summary>
/// Implemented by armature components (the skeletal-animation runtime's): the data object an armature is
/// built from. The asset loader collects these through a template before handing it out, so that the
/// factory can prepare them first.
/// </summary>
public interface IArmatureComponent
{
    /// <summary>The armature's data, or null when it has none.</summary>
    SkeletonData? skeletonData { get; }
}
