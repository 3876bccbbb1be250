using System.Numerics;

namespace Engine;

/// <summary>
/// Sets the scale factor of the root canvas on its object. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// and <see cref="ScreenMatchMode.MatchWidthOrHeight"/> the scale is
/// 2^lerp(log2(screenW / refW), log2(screenH / refH), match): match 0 follows the width, 1 the height, and
/// values between blend them on a logarithmic scale, so the canvas's size (screen / scale) keeps the
/// reference width, the reference height, or a geometric blend of the two. Main thread only; the canvas
/// reads the scaler each frame, and at once through <see cref="Canvas.ForceUpdateCanvases"/>.
/// </summary>
[ScriptVisible]
public sealed class CanvasScaler : Component
{
    [ScriptVisible]
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    [ScriptVisible]
    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        /// <summary>The smaller of the two ratios: the whole reference area stays on screen.</summary>
        Expand = 1,
        /// <summary>The larger of the two ratios: the reference area covers the screen.</summary>
        Shrink = 2,
    }

    [SerializeField] float _matchWidthOrHeight;
    [SerializeField] Vector2 _referenceResolution = new(800, 600);

    [SerializeField] ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] float _scaleFactor = 1f;

    [ScriptMember]
    public ScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set { _uiScaleMode = value; Changed(); }
    }

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    [ScriptMember]
    public float scaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = value; Changed(); }
    }

    /// <summary>The screen size the layout was designed for.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is 0 or less.</exception>
    [ScriptMember]
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "reference resolution must be above 0 on both sides");
            _referenceResolution = value;
            Changed();
        }
    }

    [ScriptMember]
    public ScreenMatchMode screenMatchMode
    {
        get => _screenMatchMode;
        set { _screenMatchMode = value; Changed(); }
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    [ScriptMember]
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    /// <summary>The scale this scaler gives a canvas shown on a screen of that size in pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (!(screen.X > 0 && screen.Y > 0)) return 1f;
        var w = screen.X / _referenceResolution.X;
        var h = screen.Y / _referenceResolution.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), _matchWidthOrHeight)),
        };
    }

    internal void Apply(Canvas canvas)
    {
        if (!isActiveAndEnabled || !canvas.isRootCanvas || canvas.renderMode == RenderMode.WorldSpace) return;
        var cam = canvas.usesCamera ? canvas.worldCamera! : null;
        var screen = cam != null ? new Vector2(cam.pixelWidth, cam.pixelHeight) : new Vector2(Window.Width, Window.Height);
        var s = ScaleFor(screen);
        if (s > 0 && float.IsFinite(s)) canvas.scaleFactor = s;
    }

    protected internal override void OnEnable() => Changed();

    void Changed()
    {
        if (sceneObjectOrNull != null && isActiveAndEnabled) sceneObjectOrNull.GetComponent<Canvas>()?.RefreshIfRoot();
    }
}
