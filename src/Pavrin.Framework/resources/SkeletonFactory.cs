namespace Framework;

/// <summary>The skeletal-animation factory the loaders prepare data with: <see cref="RuntimeSkeletonFactory"/>
/// unless set. Main thread.</summary>
public static class SkeletonFactory
{
    static ISkeletonFactory _instance = RuntimeSkeletonFactory.instance;

    /// <summary>The factory in use; setting null puts back <see cref="RuntimeSkeletonFactory"/>.</summary>
    public static ISkeletonFactory instance
    {
        get => _instance;
        set => _instance = value ?? RuntimeSkeletonFactory.instance;
    }
}
