namespace Core;

/// <summary>Cache record of one slot timeline for the skeletal-animation runtime; it carries no data yet.</summary>
public sealed class CacheSlotTimeline
{
}
