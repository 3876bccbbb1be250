namespace Core;

/// <summary>Cache record of one bone timeline for the skeletal-animation runtime; it carries no data yet.</summary>
public sealed class CacheBoneTimeline
{
}
