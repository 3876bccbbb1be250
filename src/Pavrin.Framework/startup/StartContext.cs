using Engine;
using Framework;
using ResUpdate;

namespace Start;

/// <summary>
/// The record that the startup commands share: made empty by <see cref="Starter.StartApp"/> and filled by
/// the commands as the sequence runs.
/// </summary>
public sealed class StartContext
{
    /// <summary>The splash instance shown when the sequence began.</summary>
    public SceneObject? splash;

    /// <summary>The loading-screen template's handle, retained once by the splash step.</summary>
    public PavResource? loadingResource;

    /// <summary>The loading-screen instance, once the splash step has made it.</summary>
    public SceneObject? loadingInstance;

    /// <summary>The view wrapper of the loading screen.</summary>
    public SplashLoadingView? loadingView;

    /// <summary>The version file shipped in the app package.</summary>
    public Framework.Version? appVersion;

    /// <summary>The version to update towards (app-version check).</summary>
    public Framework.Version? latestVersion;

    /// <summary>The version record of the data folder.</summary>
    public Framework.Version? localVersion;
}
