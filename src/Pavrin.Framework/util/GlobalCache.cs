// Preallocated values and scratch containers shared across the framework so that hot paths need not
// allocate. The scratch containers belong to whoever is using them for the length of one call: clear
// before use, never keep a reference, never use from two places at once.
using System.Numerics;
using Engine;

namespace Core;

/// <summary>Shared constants and scratch containers, created on first use and never replaced. Main thread only.</summary>
public static class GlobalCache
{
    public static readonly Vector2 Vector2Zero = Vector2.Zero;
    public static readonly Vector3 Vector3Zero = Vector3.Zero;
    /// <summary>Opaque black.</summary>
    public static readonly Color ColorBlack = new(0, 0, 0, 1);
    /// <summary>All-zero button state colours (every colour, the multiplier and the fade 0), the button trigger's start.</summary>
    public static readonly ColorBlock ButtonColors = default;
    /// <summary>Scratch list for the skeletal-animation runtime's bone timeline caching.</summary>
    public static readonly List<CacheBoneTimeline> ListCacheBoneTimelines = new();
    /// <summary>Scratch list for the skeletal-animation runtime's slot timeline caching.</summary>
    public static readonly List<CacheSlotTimeline> ListCacheSlotTimelines = new();
    /// <summary>Scratch list for the skeletal-animation runtime's constraint timeline caching.</summary>
    public static readonly List<CacheConstraintTimeline> ListCacheConstraintTimelines = new();
    /// <summary>Scratch set of 32-bit integers.</summary>
    public static readonly HashSet<int> IntHashSet = new();
}
