using Engine;

namespace Start;

/// <summary>
/// The record that the startup commands share: made empty by <see cref="Starter.StartApp"/> and filled by
/// the commands as the sequence runs. Fields for the loading screen and the versions join as the commands
/// that write them are built.
/// </summary>
public sealed class StartContext
{
    /// <summary>The splash instance shown when the sequence began.</summary>
    public SceneObject? splash;

    /// <summary>The loading-screen instance, once the splash step has made it.</summary>
    public SceneObject? loadingInstance;
}
