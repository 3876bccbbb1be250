using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Hands out the bone nodes of a skeletal animation by index. <see cref="TransformList"/> is filled
/// in the scene (saved with it and copied by instantiation); scripts may read and replace it. Main thread only.</summary>
[LuaExpose]
public sealed class FindSkeletonBoneByIndex : Component
{
    /// <summary>The bone transforms, in the order their indices name them.</summary>
    public List<Transform> TransformList = new();

    /// <summary>The element at <paramref name="index"/> of <see cref="TransformList"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the list.</exception>
    public Transform GetTransformByIndex(int index) => TransformList[index];
}
