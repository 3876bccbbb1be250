using Core;
using Engine;
using Framework;
using Start;

namespace ResUpdate;

/// <summary>
/// Startup step 3: loads the loading screen <see cref="Url"/>, retains its handle for the scripts, puts an
/// instance of it on the UI layer <c>View</c> in place of the splash with the start sound, and after
/// <see cref="DelayFrame"/> frames shows the bar running towards 100 %. In audit mode the splash stays and
/// no loading screen is made. A template that does not load is logged as an error naming it, and the step
/// completes without a loading view (the splash stays; later steps skip what they would show on it).
/// Main thread.
/// </summary>
public sealed class ShowSplashCommand : Command
{
    /// <summary>The loading-screen template.</summary>
    public const string Url = "Assets/Pavrin/Res/Open/Open.prefab";

    /// <summary>The sound played when the loading screen appears.</summary>
    public const string SoundUrl = "Assets/Pavrin/Res/Audio/Common/m-count-0001.mp3";

    /// <summary>Frames the step holds the sequence before the bar is shown.</summary>
    public const int DelayFrame = 120;

    /// <summary>The status line once the bar is shown.</summary>
    public const string InitContent = "初始化底层模块中...";

    StartContext? _startContext;
    readonly Action<PavResource> _onLoaded;
    readonly Action<float> _onDelay;

    public ShowSplashCommand()
    {
        _onLoaded = OnLoaded;
        _onDelay = OnDelay;
    }

    protected override void StartCommand()
    {
        _startContext = _context as StartContext;
        ResManager.instance.Load(Url, ResStorageType.Local, _onLoaded);
    }

    protected override void StopCommand()
    {
        ResManager.instance.Cancel(Url, _onLoaded);
        Scheduler.instance?.RemoveFrameListener(_onDelay);
    }

    void OnLoaded(PavResource handle)
    {
        var template = string.IsNullOrEmpty(handle.error) ? handle.GetAsset() as ObjectTemplate : null;
        if (template == null)
        {
            Log.Error("ShowSplashCommand: the loading screen " + Url + " did not load: " +
                (string.IsNullOrEmpty(handle.error) ? "it holds no object template" : handle.error) +
                "; the startup goes on without it");
            OnCompleted(Status.Success);
            return;
        }
        // Held for the scripts: the Starter hands this handle to "Main", whose scripts release it.
        handle.Retain();
        if (_startContext != null) _startContext.loadingResource = handle;
        if (Config.IsInAudit)
        {
            OnCompleted(Status.Success);
            return;
        }
        SceneObject instance;
        try
        {
            instance = template.Instantiate();
        }
        catch (InvalidDataException e)
        {
            Log.Error("ShowSplashCommand: the loading screen " + Url + " did not load: " + e.Message + "; the startup goes on without it");
            OnCompleted(Status.Success);
            return;
        }
        AudioManager.instance?.PlaySound(SoundUrl, false);
        var ui = UILayerManager.instance;
        if (ui != null) ui.GetLayer(UILayerName.View).AddChild(instance.transform, false);
        var view = new SplashLoadingView(instance);
        view.SetVersion(Config.AppVersion, Config.ResVersion);
        if (_startContext != null)
        {
            _startContext.loadingInstance = instance;
            _startContext.loadingView = view;
            if (_startContext.splash != null) EngineObject.Destroy(_startContext.splash);
        }
        var scheduler = Scheduler.instance;
        if (scheduler != null) scheduler.AddFrameListener(DelayFrame, _onDelay, 1);
        else OnDelay(0);
    }

    void OnDelay(float _)
    {
        var view = _startContext?.loadingView;
        if (view != null && EngineObject.IsAlive(view.sceneObject))
        {
            view.EnableProgress(true);
            view.SetContent(InitContent);
            view._toPercent = 1;
            view.StartTick();
        }
        OnCompleted(Status.Success);
    }
}
