using Pavrin.Lua;

namespace Framework;

/// <summary>
/// A reference count for shared objects. The count starts at 0; an object whose count is 0 or less is
/// unused and may be dropped by its owner. Nothing here frees anything: owners decide when to look.
/// Scripts see <see cref="Retain"/>, <see cref="Release"/> and <see cref="IsUnuse"/> on the handles that
/// derive from it.
/// </summary>
[LuaExpose(OptIn = true)]
public class Countable
{
    protected int _referenceCount;

    /// <summary>A count of 0. Not made by scripts: they reach the counting through the handles.</summary>
    [LuaHide]
    public Countable() { }

    /// <summary>The current count (may go below 0 when released more often than retained).</summary>
    public int referenceCount => _referenceCount;

    /// <summary>Adds one reference, then calls <see cref="OnRetain"/>.</summary>
    [LuaMember]
    public void Retain()
    {
        _referenceCount++;
        OnRetain();
    }

    /// <summary>Gives back one reference. It calls no hook, not even <see cref="OnRelease"/>.</summary>
    [LuaMember]
    public void Release() => _referenceCount--;

    /// <summary>True when the count is 0 or less.</summary>
    [LuaMember]
    public bool IsUnuse() => _referenceCount <= 0;

    /// <summary>Called by <see cref="Retain"/> after the count went up.</summary>
    protected virtual void OnRetain() { }

    /// <summary>A hook for subclasses that release on their own terms; <see cref="Release"/> never calls it.</summary>
    protected virtual void OnRelease() { }
}
