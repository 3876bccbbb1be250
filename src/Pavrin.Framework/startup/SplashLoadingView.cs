using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// The loading screen: a bar with its percentage, the app and resource version labels, a status line, the
/// skeletal animation "regeng" and the download panel "UpdateProgress". The bar runs towards
/// <see cref="_toPercent"/> by at most <see cref="AddPercentPerFrame"/> a frame on one
/// <see cref="Scheduler"/> tick, registered only while it moves, and never moves backwards. Children the
/// template lacks are left out (a warning names them); the view then does the rest. Main thread.
/// </summary>
public sealed class SplashLoadingView
{
    public const float AddPercentPerFrame = 0.02f;

    readonly SceneObject _sceneObject;
    readonly Transform _transform;
    readonly Image? _imgProgress;
    readonly Text? _txtProgress;
    readonly Text? _txtVersion;
    readonly Text? _txtResVersion;
    readonly Text? _txtContent;
    readonly Image? _imgBackground;
    readonly Image? _imgForeground;

    /// <summary>The fraction the bar shows.</summary>
    internal float _percent;

    /// <summary>The fraction the bar moves towards.</summary>
    internal float _toPercent;

    bool _isProgressing;
    readonly ArmatureComponent? _armatureComponent;
    readonly SplashLoadingUpdateUnit? _updateUnit;
    readonly Action<float> _tick;

    /// <summary>Wraps the loading-screen instance <paramref name="sceneObject"/>: finds its children, makes the
    /// download panel's unit, starts the animation looping when nothing plays it yet and shows the bar at 0.</summary>
    public SplashLoadingView(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        _sceneObject = sceneObject;
        _transform = sceneObject.transform;
        _tick = OnTick;
        var missing = new List<string>();
        _imgProgress = Child<Image>("Img_Progress", missing);
        _txtProgress = Child<Text>("Txt_Progress", missing);
        _txtVersion = Child<Text>("Txt_Version", missing);
        _txtResVersion = Child<Text>("Txt_ResVersion", missing);
        _txtContent = Child<Text>("Txt_Content", missing);
        _imgBackground = Child<Image>("Bitmap 2_1", missing);
        _imgForeground = Child<Image>("Bitmap 4_1", missing);
        _armatureComponent = Child<ArmatureComponent>("regeng", missing);
        var panel = _transform.Find("UpdateProgress");
        if (panel != null) _updateUnit = new SplashLoadingUpdateUnit(panel.sceneObject);
        else missing.Add("UpdateProgress");
        if (missing.Count > 0)
            Log.Warning("SplashLoadingView: the loading screen " + _sceneObject.name + " lacks " + string.Join(", ", missing));
        // The screen's animation loops from the start; one the runtime already plays is left as it is.
        if (_armatureComponent is { skeletonData: not null } armature && armature.animation.lastAnimationState == null)
            armature.animation.Play(null, 0);
        _percent = 0;
        ProgressBarTick.Show(_imgProgress, _txtProgress, _percent);
    }

    /// <summary>The download panel, or null when the template has none.</summary>
    public SplashLoadingUpdateUnit? updateUnit => _updateUnit;

    /// <summary>The skeletal animation on "regeng", or null when the template has none.</summary>
    public ArmatureComponent? armatureComponent => _armatureComponent;

    /// <summary>The loading-screen instance.</summary>
    public SceneObject sceneObject => _sceneObject;

    /// <summary>Whether the bar's tick is registered.</summary>
    public bool isProgressing => _isProgressing;

    /// <summary>"App: v" + <paramref name="version"/> and "Res: v" + <paramref name="resVersion"/>.</summary>
    public void SetVersion(string version, string resVersion)
    {
        if (_txtVersion != null) _txtVersion.text = "App: v" + version;
        if (_txtResVersion != null) _txtResVersion.text = "Res: v" + resVersion;
    }

    /// <summary>Shows or hides the bar's images and the status line.</summary>
    public void EnableProgress(bool enable)
    {
        _imgBackground?.sceneObject.SetActive(enable);
        _imgForeground?.sceneObject.SetActive(enable);
        _imgProgress?.sceneObject.SetActive(enable);
        _txtContent?.sceneObject.SetActive(enable);
    }

    /// <summary>Sets the status line.</summary>
    public void SetContent(string text)
    {
        if (_txtContent != null) _txtContent.text = text;
    }

    /// <summary>Registers the bar's tick (every frame) unless it is registered.</summary>
    public void StartTick()
    {
        if (_isProgressing) return;
        _isProgressing = true;
        Scheduler.instance?.AddFrameListener(1, _tick, 0);
    }

    /// <summary>Removes the bar's tick if it is registered.</summary>
    public void StopTick()
    {
        if (!_isProgressing) return;
        _isProgressing = false;
        Scheduler.instance?.RemoveFrameListener(_tick);
    }

    void OnTick(float _)
    {
        // The scripts own the screen after the hand-over and may destroy it while the bar still runs.
        if (!EngineObject.IsAlive(_sceneObject) || !ProgressBarTick.Step(ref _percent, _toPercent, AddPercentPerFrame))
        {
            StopTick();
            return;
        }
        ProgressBarTick.Show(_imgProgress, _txtProgress, _percent);
    }

    T? Child<T>(string path, List<string> missing) where T : Component
    {
        var found = _transform.Find(path)?.sceneObject.GetComponent<T>();
        if (found == null) missing.Add(path);
        return found;
    }
}
