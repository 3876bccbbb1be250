namespace Engine;

/// <summary>An operation a routine can wait for: it resumes in the first frame after the yield in which
/// <see cref="isDone"/> is true. Bundle reads, asset reads and web requests implement it.</summary>
public interface IWaitable
{
    bool isDone { get; }
}
