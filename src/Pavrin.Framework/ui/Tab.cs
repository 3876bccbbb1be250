using Engine;

namespace Framework;

/// <summary>
/// A tab marker of a <see cref="HorizonalSliderComponent"/>: its children "Select" and "UnSelect" show
/// whether its page is the selected one, and a click on it raises <see cref="EventClickCallback"/> with its
/// index. A new tab counts as unselected and shows whatever its template shows. Main thread.
/// </summary>
public sealed class Tab : Component
{
    int _index;
    SceneObject? _goSelect;
    SceneObject? _goUnSelect;
    ClickTrigger? _clickTrigger;
    bool _isSelected;

    /// <summary>Raised with <see cref="Index"/> when the tab is clicked.</summary>
    public event Action<int>? EventClickCallback;

    public int Index { get => _index; set => _index = value; }

    public bool IsSelected => _isSelected;

    protected override void Awake()
    {
        _goSelect = Child("Select");
        _goUnSelect = Child("UnSelect");
        _clickTrigger = ClickTrigger.Get(transform);
        _clickTrigger.AddClickListener(OnClick, null);
    }

    SceneObject Child(string name) => transform.Find(name)?.sceneObject
        ?? throw new InvalidOperationException("tab " + sceneObject.name + " has no child \"" + name + "\"");

    void OnClick(object?[] args) => EventClickCallback?.Invoke(_index);

    /// <summary>Shows "Select" and hides "UnSelect" (or the opposite), only when the state changes.</summary>
    public void SetSelect(bool isSelected)
    {
        if (isSelected == _isSelected) return;
        _isSelected = isSelected;
        _goSelect?.SetActive(isSelected);
        _goUnSelect?.SetActive(!isSelected);
    }

    protected override void OnDestroy() => _clickTrigger?.RemoveClickListener(OnClick);
}
