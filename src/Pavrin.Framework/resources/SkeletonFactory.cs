namespace Framework;

/// <summary>The skeletal-animation factory the loaders prepare data with. Set it before the first load
/// that needs it (the entry component does, once the runtime exists). Main thread.</summary>
public static class SkeletonFactory
{
    static ISkeletonFactory _instance = ImmediateSkeletonFactory.instance;

    /// <summary>The factory in use; setting null puts back <see cref="ImmediateSkeletonFactory"/>.</summary>
    public static ISkeletonFactory instance
    {
        get => _instance;
        set => _instance = value ?? ImmediateSkeletonFactory.instance;
    }
}
