namespace Engine;

/// <summary>A background parse of skeletal-animation data (<see cref="SkeletonData.PrepareAsync"/>); done when
/// the parse has finished, well or not. Yield it from a routine or poll it on the main thread.</summary>
public sealed class SkeletonParseRequest : IWaitable
{
    readonly Task? _task;

    internal SkeletonParseRequest(Task? task) => _task = task;

    public bool isDone => _task == null || _task.IsCompleted;
}
