namespace Core;

/// <summary>Cache record of one constraint timeline for the skeletal-animation runtime; it carries no data yet.</summary>
public sealed class CacheConstraintTimeline
{
}
