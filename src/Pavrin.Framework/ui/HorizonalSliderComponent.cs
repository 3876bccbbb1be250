// The paged slider: pages side by side in a "Pages" strip that the pointer drags, a row of tabs in a
// "Progress" area that shows and selects the current page, and a glide to the selected page when a drag
// ends or a tab is clicked. The template gives the strip, the area and two sample tabs "Tab_1" and "Tab_2",
// whose positions give the row's centre and the spacing between tabs.
using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// A horizontally paged view. <see cref="AddPage"/> puts pages (hidden) side by side one strip width
/// apart and adds a tab for each; a drag moves the strip within its ends, selecting the page nearest the
/// middle, and its release steps one more page in the drag's direction and glides there over
/// <see cref="SmoothDuration"/> seconds; the page is focused when the glide ends. A release before any page
/// is selected (a tap) selects the first page. Main thread; the glide runs on the engine's tweens.
/// </summary>
public sealed class HorizonalSliderComponent : Component
{
    public const float SmoothDuration = 0.2f;

    readonly List<PageUnit> _listPageUnit = new();
    int _selectIndex = -1;
    SceneObject _templateTab = null!;
    Vector2 _tabCenterPosition;
    Vector2 _tabSpacing;
    RectTransform _transfPages = null!;
    RectTransform _transfProgress = null!;
    readonly List<Tab> _listTab = new();
    float _pageWidth;
    float _pageHalfWidth;
    DragTrigger _dragTrigger = null!;
    bool _isDragBegin;
    float _preDragPosX;
    float _firstDragPosX;
    Vector2 _currentPosition;
    float _maxPositionX;
    float _minPositionX;
    Sequence? _moveSequence;

    /// <summary>
    /// UI units per screen pixel: the UI root's logical width over the screen's width in pixels, read
    /// each time, so a resized window or a later fit is followed; 1 before the UI root has fitted the screen.
    /// </summary>
    public static float ScreenUnit2uiUnit
    {
        get
        {
            var width = UILayerManager.instance?.width ?? 0;
            var pixels = Window.Width;
            return width > 0 && pixels > 0 ? width / pixels : 1;
        }
    }

    /// <summary>The selected page's index, −1 before the first selection.</summary>
    public int SelectIndex => _selectIndex;

    /// <summary>The pages in order.</summary>
    public IReadOnlyList<PageUnit> pages => _listPageUnit;

    /// <summary>The tabs in order.</summary>
    public IReadOnlyList<Tab> tabs => _listTab;

    /// <summary>The strip of pages.</summary>
    public RectTransform pagesTransform => _transfPages;

    /// <summary>True while a glide runs.</summary>
    public bool isGliding => _moveSequence != null;

    protected override void Awake()
    {
        _transfPages = Child(transform, "Pages");
        _pageWidth = _transfPages.rect.width;
        _pageHalfWidth = _pageWidth * 0.5f;
        _transfProgress = Child(transform, "Progress");
        _currentPosition = _transfPages.anchoredPosition;
        _maxPositionX = _minPositionX = 0;

        var tab1 = Child(_transfProgress, "Tab_1");
        var tab2 = Child(_transfProgress, "Tab_2");
        tab1.sceneObject.SetActive(false);
        tab2.sceneObject.SetActive(false);
        _templateTab = tab1.sceneObject;
        _tabCenterPosition = (tab1.anchoredPosition + tab2.anchoredPosition) * 0.5f;
        _tabSpacing = tab2.anchoredPosition - tab1.anchoredPosition;

        _dragTrigger = DragTrigger.Get(transform);
        _dragTrigger.AddBeginListener(OnDragBegin, null);
        _dragTrigger.AddDragListener(OnDragMove, null);
        _dragTrigger.AddEndListener(OnDragEnd, null);
    }

    static RectTransform Child(Transform parent, string name) =>
        parent.Find(name) as RectTransform
        ?? throw new InvalidOperationException("slider " + parent.sceneObject.name + " has no rectangle child \"" + name + "\"");

    /// <summary>Puts the page (hidden) one strip width after the last, under "Pages", and adds its tab.</summary>
    public void AddPage(PageUnit pageUnit)
    {
        ArgumentNullException.ThrowIfNull(pageUnit);
        var index = _listPageUnit.Count;
        pageUnit.transform.SetParent(_transfPages, false);
        var rt = (RectTransform)pageUnit.transform;
        rt.anchoredPosition = new Vector2(_pageWidth * index, rt.anchoredPosition.Y);
        pageUnit.Hide();
        _listPageUnit.Add(pageUnit);
        _minPositionX = -_pageWidth * index;
        AddTab(index);
    }

    void AddTab(int index)
    {
        var copy = EngineObject.Instantiate(_templateTab);
        copy.SetActive(true);
        copy.transform.SetParent(_transfProgress, false);
        var tab = copy.AddComponent<Tab>();
        tab.Index = index;
        tab.EventClickCallback += OnTabClick;
        _listTab.Add(tab);
        LayoutTabs();
    }

    void LayoutTabs()
    {
        var n = _listTab.Count;
        for (var i = 0; i < n; i++)
            ((RectTransform)_listTab[i].transform).anchoredPosition = _tabCenterPosition - _tabSpacing * ((n - 1) * 0.5f) + _tabSpacing * i;
    }

    /// <summary>
    /// Selects tab <paramref name="selectIndex"/> and unselects (and unfocuses) the previous one; the new
    /// page is focused only when a glide ends. An index outside the pages is an
    /// <see cref="ArgumentOutOfRangeException"/>, and the selection stays as it was.
    /// </summary>
    public void SetSelectIndex(int selectIndex)
    {
        if (selectIndex == _selectIndex) return;
        if (selectIndex < 0 || selectIndex >= _listPageUnit.Count || selectIndex >= _listTab.Count)
            throw new ArgumentOutOfRangeException(nameof(selectIndex), selectIndex, "the slider has " + _listPageUnit.Count + " pages");
        if (_selectIndex >= 0)
        {
            _listTab[_selectIndex].SetSelect(false);
            _listPageUnit[_selectIndex].UnFocus();
        }
        _selectIndex = selectIndex;
        _listTab[selectIndex].SetSelect(true);
    }

    void OnTabClick(int index)
    {
        SetSelectIndex(index);
        Glide();
    }

    static float PointerX(object?[] args) => args.Length > 0 && args[^1] is PointerEventData e ? e.position.X : 0;

    void OnDragBegin(object?[] args)
    {
        if (_isDragBegin) return;
        StopGlide();
        _currentPosition = _transfPages.anchoredPosition;
        _isDragBegin = true;
        _preDragPosX = _firstDragPosX = PointerX(args);
    }

    void OnDragMove(object?[] args)
    {
        if (!_isDragBegin) return;
        var x = PointerX(args);
        var dx = (x - _preDragPosX) * ScreenUnit2uiUnit;
        _preDragPosX = x;
        Slide(dx);
    }

    void Slide(float dx)
    {
        if (_currentPosition.X + dx > _maxPositionX) dx = _maxPositionX - _currentPosition.X;
        else if (_currentPosition.X + dx < _minPositionX) dx = _minPositionX - _currentPosition.X;
        _currentPosition.X += dx;
        _transfPages.anchoredPosition = _currentPosition;
        for (var i = 0; i < _listPageUnit.Count; i++)
        {
            var x = ((RectTransform)_listPageUnit[i].transform).anchoredPosition.X + _currentPosition.X;
            if (x > -_pageHalfWidth && x < _pageHalfWidth)
            {
                SetSelectIndex(i);
                break;
            }
        }
    }

    void OnDragEnd(object?[] args)
    {
        if (!_isDragBegin) return;
        _isDragBegin = false;
        if (_listPageUnit.Count == 0) return;
        var d = (PointerX(args) - _firstDragPosX) * ScreenUnit2uiUnit;
        if (_selectIndex < 0) SetSelectIndex(0);
        // The release steps one page further in the drag's direction, also after a drag that already
        // moved the selection on by itself (0.7 of a page from page 0 ends on page 2).
        if (d > 0 && _selectIndex > 0) SetSelectIndex(_selectIndex - 1);
        else if (d < 0 && _selectIndex < _listPageUnit.Count - 1) SetSelectIndex(_selectIndex + 1);
        Glide();
    }

    // A glide started while one runs (a tab clicked mid-glide) takes over: the old one would keep pulling
    // the strip towards its page and focus the new page on ending.
    void Glide()
    {
        StopGlide();
        var page = _listPageUnit[_selectIndex];
        var target = -((RectTransform)page.transform).anchoredPosition.X;
        var strip = _transfPages;
        Sequence? sequence = null;
        sequence = new Sequence()
            .Append(Tween.To(() => strip.anchoredPosition.X,
                x => strip.anchoredPosition = new Vector2(x, strip.anchoredPosition.Y), target, SmoothDuration))
            .AppendCallback(() =>
            {
                if (_moveSequence == sequence) _moveSequence = null;
                if (_selectIndex >= 0) _listPageUnit[_selectIndex].Focus();
            });
        sequence.SetLink(sceneObject);
        _moveSequence = sequence;
    }

    void StopGlide()
    {
        var s = _moveSequence;
        _moveSequence = null;
        s?.Kill(complete: false);
    }

    protected override void OnDestroy()
    {
        if (_dragTrigger != null)
        {
            _dragTrigger.RemoveBeginListener(OnDragBegin);
            _dragTrigger.RemoveDragListener(OnDragMove);
            _dragTrigger.RemoveEndListener(OnDragEnd);
        }
        foreach (var tab in _listTab) tab.EventClickCallback -= OnTabClick;
        _listTab.Clear();
        _listPageUnit.Clear();
        StopGlide();
    }
}
