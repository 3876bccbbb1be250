// One wheel of the date picker: a column of text cells that the pointer drags up and down. Cells that
// leave one end come back at the other with the next value, the cell nearest the middle is the selected
// one, and at the end of a drag the column snaps that cell to the middle with a short tween; only then is a
// new value reported. The wheel does not know about calendars: the picker gives it limits.
using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// A wheel of cells built from its first child's text. Positions are anchored y values in the wheel's own
/// units, the middle at 0 and up positive. Limits (−1: none) keep the selected value within a range, as
/// the day wheel needs for short months. A change of the selected value is raised by
/// <see cref="eventValueChenged"/> at the end of a snap, never during a drag. Main thread; the snap runs on
/// the engine's tweens (scaled time).
/// </summary>
public sealed partial class DateTimeUnit : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int MinYear = 1;
    public const int MaxYear = 9999;
    public const int MinMonth = 1;
    public const int MaxMonth = 12;
    public const int MinDay = 1;
    public const int MaxDay = 31;
    public const float AutoMoveDuration = 0.1f;

    /// <summary>Raised with the new value when a snap ends on another value than the last one.</summary>
    public event Action<int>? eventValueChenged;

    /// <summary>What the wheel counts.</summary>
    public ItemType itemType;

    /// <summary>The gap between cells.</summary>
    public float spacing;

    /// <summary>The suffix of every cell's number.</summary>
    public string? desc;

    ValueCurve? _scaleCurve;
    ValueCurve? _colorCurve;
    Text? _txtPreset;
    Color _txtColor = Color.white;
    float _containerHeight;
    float _containerHalfHeight;
    float _gridHeight;
    float _gridHalfHeight;
    readonly LinkedList<DateTimeGrid> _linkedTop = new();
    readonly LinkedList<DateTimeGrid> _linkedBottom = new();
    float _centerThreholdY;
    Tweener? _tweener;
    float _tweenValue;
    int _currentValue;
    int _limitMinValue = -1;
    int _limitMaxValue = -1;

    /// <summary>The last value reported or set.</summary>
    public int currentValue => _currentValue;

    /// <summary>The lower limit, −1 for none.</summary>
    public int limitMinValue => _limitMinValue;

    /// <summary>The upper limit, −1 for none.</summary>
    public int limitMaxValue => _limitMaxValue;

    /// <summary>The selected (centre) cell, once the wheel is built.</summary>
    public DateTimeGrid? centerGrid => _linkedBottom.First?.Value;

    /// <summary>The cells from the top of the column to its bottom.</summary>
    public IEnumerable<DateTimeGrid> grids => _linkedTop.Concat(_linkedBottom);

    /// <summary>True while a snap runs.</summary>
    public bool isSnapping => _tweener != null;

    /// <summary>The scale curve, kept for the wheel's owner (cells are not scaled).</summary>
    public ValueCurve? scaleCurve { get => _scaleCurve; set => _scaleCurve = value; }

    /// <summary>Maps closeness to the middle (1 at the middle, 0 at the container's edge) to an opacity factor.</summary>
    public ValueCurve? colorCurve { get => _colorCurve; set => _colorCurve = value; }

    /// <summary>
    /// Builds the cells from the first child's text: enough to fill twice the wheel's height and two more,
    /// split above and below the middle, all with value 0; then hides the template cell. Needs a rectangle
    /// transform with a first child that carries a <see cref="Text"/> on a rectangle transform.
    /// </summary>
    public void Init()
    {
        var wheel = (RectTransform)transform;
        _containerHeight = 2 * wheel.rect.height;
        _containerHalfHeight = _containerHeight * 0.5f;

        if (transform.childCount == 0) throw new InvalidOperationException("date wheel " + sceneObject.name + " has no cell template (first child)");
        var presetObject = transform.GetChild(0).sceneObject;
        _txtPreset = presetObject.GetComponent<Text>()
            ?? throw new InvalidOperationException("date wheel " + sceneObject.name + ": its first child " + presetObject.name + " has no text");
        _txtColor = _txtPreset.color;
        _gridHeight = ((RectTransform)presetObject.transform).rect.height;
        _gridHalfHeight = _gridHeight * 0.5f;
        if (!(_gridHeight > 0)) throw new InvalidOperationException("date wheel " + sceneObject.name + ": its cell template has no height");

        var c = (int)MathF.Ceiling(_containerHeight / _gridHeight);
        var top = (int)MathF.Floor((c + 2) * 0.5f);
        var bottom = c + 2 - top;
        var step = _gridHeight + spacing;
        for (var i = 0; i > -bottom; i--)
            _linkedBottom.AddLast(MakeGrid(presetObject, i * step));
        for (var j = 1; j <= top; j++)
            _linkedTop.AddFirst(MakeGrid(presetObject, j * step));

        _centerThreholdY = step * 0.5f;
        presetObject.SetActive(false);
    }

    DateTimeGrid MakeGrid(SceneObject preset, float y)
    {
        var copy = EngineObject.Instantiate(preset, transform, false);
        var rt = (RectTransform)copy.transform;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
        var text = copy.GetComponent<Text>()!;
        text.color = FadeColor(y);
        return new DateTimeGrid(desc, text, 0);
    }

    /// <summary>Shows <paramref name="value"/> in the centre cell and its neighbours, keeps the centre
    /// within the limits, and snaps. The new value is reported only if the limits moved the centre away from
    /// it.</summary>
    public void ResetCurrentValue(int value)
    {
        _currentValue = value;
        var v = value;
        for (var n = _linkedBottom.First; n != null; n = n.Next) n.Value.value = Format(v++);
        v = value - 1;
        for (var n = _linkedTop.Last; n != null; n = n.Previous) n.Value.value = Format(v--);
        AutoSetCenterInLimit();
        AutoScrollToCenter();
    }

    /// <summary>Sets the range the selected value must keep to (−1: no limit at that end). It takes effect
    /// at the next reset or drag end.</summary>
    public void SetLimitRange(int limitMinValue, int limitMaxValue)
    {
        _limitMinValue = limitMinValue;
        _limitMaxValue = limitMaxValue;
    }

    bool IsInLimit(int value) =>
        (_limitMinValue == -1 || value >= _limitMinValue) && (_limitMaxValue == -1 || value <= _limitMaxValue);

    /// <summary>The value a cell shows for <paramref name="value"/>: years outside their range are empty
    /// (−1), months and days wrap once.</summary>
    public int Format(int value) => itemType switch
    {
        ItemType.Year => value < MinYear || value > MaxYear ? -1 : value,
        ItemType.Month => Wrap(value, MinMonth, MaxMonth),
        _ => Wrap(value, MinDay, MaxDay),
    };

    static int Wrap(int value, int min, int max) =>
        value < min ? value + max - min + 1 : value > max ? value + min - max - 1 : value;

    Color FadeColor(float y)
    {
        var t = _containerHalfHeight > 0 ? MathF.Min(1, MathF.Abs(y) / _containerHalfHeight) : 1;
        var factor = _colorCurve?.Evaluate(1 - t) ?? 1;
        return new Color(_txtColor.r, _txtColor.g, _txtColor.b, _txtColor.a * factor);
    }
}
