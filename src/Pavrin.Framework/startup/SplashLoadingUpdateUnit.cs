using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// The download panel of the loading screen: a bar with its percentage, the bytes downloaded of the bytes
/// in all ("1.5MB/20MB") and the speed, measured at most twice a second. The resource update feeds it once
/// per frame through <see cref="SetProgress"/>; its bar moves like the loading view's, on its own
/// <see cref="Scheduler"/> tick. Main thread.
/// </summary>
public sealed class SplashLoadingUpdateUnit
{
    public const float AddPercentPerFrame = 0.02f;

    /// <summary>The shortest time between two speed measurements, in real seconds.</summary>
    public const float SpeedStatInterval = 0.5f;

    readonly SceneObject _sceneObject;
    readonly Transform _transform;
    readonly Image? _imgProgress;
    readonly Text? _txtProgress;
    readonly Text? _txtSpeed;
    readonly Text? _txtDownloadSize;
    internal float _percent;
    internal float _toPercent;
    int _current;
    int _total;
    bool _isProgressing;
    float _lastSpeedStatTime;
    int _lastSpeedStatDownloadSize;
    readonly Action<float> _tick;

    /// <summary>Wraps the panel object <paramref name="sceneObject"/>, finds its children and resets it.</summary>
    public SplashLoadingUpdateUnit(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        _sceneObject = sceneObject;
        _transform = sceneObject.transform;
        _tick = OnTick;
        _imgProgress = Child<Image>("Img_Progress");
        _txtProgress = Child<Text>("Txt_Progress");
        _txtSpeed = Child<Text>("Layout/Txt_Speed");
        _txtDownloadSize = Child<Text>("Layout/Txt_DownloadSize");
        Reset();
    }

    /// <summary>The panel object.</summary>
    public SceneObject sceneObject => _sceneObject;

    /// <summary>Bytes downloaded, as last reported.</summary>
    public int current => _current;

    /// <summary>Bytes in all, as last reported.</summary>
    public int total => _total;

    /// <summary>Whether the bar's tick is registered.</summary>
    public bool isProgressing => _isProgressing;

    /// <summary>Bar back to 0 and stopped; the speed is measured afresh from now.</summary>
    public void Reset()
    {
        _percent = 0;
        _lastSpeedStatTime = Time.realtimeSinceStartup;
        _lastSpeedStatDownloadSize = 0;
        StopTick();
        ProgressBarTick.Show(_imgProgress, _txtProgress, _percent);
    }

    /// <summary>Shows or hides the panel; hiding also resets it.</summary>
    public void SetActive(bool isActive)
    {
        _sceneObject.SetActive(isActive);
        if (!isActive) Reset();
    }

    /// <summary>
    /// Reports <paramref name="current"/> of <paramref name="total"/> bytes: the bar moves towards their
    /// ratio (0 while the total is not above 0), the size label is rewritten, and the speed label when half a
    /// second or more has passed since the last measurement.
    /// </summary>
    public void SetProgress(int current, int total)
    {
        _current = current;
        _total = total;
        _toPercent = total > 0 ? (float)current / total : 0;
        if (_txtDownloadSize != null)
            _txtDownloadSize.text = DownloadSizeUtil.GetSizeFormatString(current) + "/" + DownloadSizeUtil.GetSizeFormatString(total);
        var now = Time.realtimeSinceStartup;
        var elapsed = now - _lastSpeedStatTime;
        if (elapsed >= SpeedStatInterval)
        {
            var bytes = Math.Max(0, current - _lastSpeedStatDownloadSize);
            if (_txtSpeed != null) _txtSpeed.text = DownloadSizeUtil.GetSpeedFormatString(bytes / elapsed);
            _lastSpeedStatTime = Time.realtimeSinceStartup;
            _lastSpeedStatDownloadSize = current;
        }
        StartTick();
    }

    void StartTick()
    {
        if (_isProgressing) return;
        _isProgressing = true;
        Scheduler.instance?.AddFrameListener(1, _tick, 0);
    }

    void StopTick()
    {
        if (!_isProgressing) return;
        _isProgressing = false;
        Scheduler.instance?.RemoveFrameListener(_tick);
    }

    void OnTick(float _)
    {
        if (!EngineObject.IsAlive(_sceneObject) || !ProgressBarTick.Step(ref _percent, _toPercent, AddPercentPerFrame))
        {
            StopTick();
            return;
        }
        ProgressBarTick.Show(_imgProgress, _txtProgress, _percent);
    }

    T? Child<T>(string path) where T : Component
    {
        var found = _transform.Find(path)?.sceneObject.GetComponent<T>();
        if (found == null) Log.Warning("SplashLoadingUpdateUnit: the download panel " + _sceneObject.name + " lacks " + path);
        return found;
    }
}
