using Engine;

namespace Framework;

/// <summary>
/// A page of a <see cref="HorizonalSliderComponent"/>, the base of the app's page components. A page is
/// shown when created and hidden when added to a slider; it receives focus when a glide ends on it and
/// loses it when another page is selected. Each operation acts only on a change of its flag and then calls
/// the matching hook; the hooks do nothing here. Main thread.
/// </summary>
public class PageUnit : Component
{
    bool _isShowing;
    bool _isFocusing;

    public bool IsShowing => _isShowing;
    public bool IsFocusing => _isFocusing;

    protected override void Awake()
    {
        _isShowing = true;
        _isFocusing = false;
        OnInit();
    }

    protected override void OnDestroy() => OnDispose();

    public void Show()
    {
        if (_isShowing) return;
        _isShowing = true;
        OnShow();
    }

    public void Hide()
    {
        if (!_isShowing) return;
        _isShowing = false;
        OnHide();
    }

    public void Focus()
    {
        if (_isFocusing) return;
        _isFocusing = true;
        OnFocus();
    }

    public void UnFocus()
    {
        if (!_isFocusing) return;
        _isFocusing = false;
        OnUnFocus();
    }

    protected virtual void OnFocus() { }
    protected virtual void OnUnFocus() { }
    protected virtual void OnShow() { }
    protected virtual void OnHide() { }
    protected virtual void OnInit() { }
    protected virtual void OnDispose() { }
}
