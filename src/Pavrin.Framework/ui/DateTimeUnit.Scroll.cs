using System.Numerics;
using Engine;

namespace Framework;

// Dragging, recycling of cells, the limit search and the snap.
public sealed partial class DateTimeUnit
{
    public void OnBeginDrag(PointerEventData eventData) => StopSnap();

    public void OnDrag(PointerEventData eventData) => ScrollGrids(eventData.delta.Y);

    public void OnEndDrag(PointerEventData eventData)
    {
        AutoSetCenterInLimit();
        AutoScrollToCenter();
    }

    /// <summary>
    /// Moves the cells by <paramref name="dy"/> (up positive) and recycles those that leave the container.
    /// The centre passes to the next cell once the old one is more than half a step from the middle; an
    /// empty cell (a year beyond the range) never becomes the centre, and past the container's half height
    /// the column moves no further in that direction.
    /// </summary>
    public void ScrollGrids(float dy)
    {
        if (_linkedBottom.First == null) return;
        var a = _linkedBottom.First.Value.y;
        if ((dy > 0 && a > _containerHalfHeight) || (dy < 0 && a < -_containerHalfHeight)) return;

        foreach (var g in _linkedBottom) Move(g, dy);
        foreach (var g in _linkedTop) Move(g, dy);

        var step = _gridHeight + spacing;
        if (dy > 0)
        {
            if (_linkedBottom.First.Next is { } below && below.Value.value == -1) return;
            // A long move in one event could carry the centre past the last value: it stops at a cell whose
            // successor is empty.
            while (_linkedBottom.Count > 1 && _linkedBottom.First.Value.y > _centerThreholdY
                   && _linkedBottom.First.Next!.Value.value != -1)
            {
                var centre = _linkedBottom.First.Value;
                _linkedBottom.RemoveFirst();
                _linkedTop.AddLast(centre);
            }
            while (_linkedTop.First != null && _linkedTop.First.Value.y - _gridHalfHeight > _containerHalfHeight)
            {
                var highest = _linkedTop.First.Value;
                var lowest = _linkedBottom.Last!.Value;
                Place(highest, lowest.y - step);
                highest.value = Format(lowest.value + 1);
                _linkedTop.RemoveFirst();
                _linkedBottom.AddLast(highest);
            }
        }
        else
        {
            if (_linkedTop.Last is { } above && above.Value.value == -1) return;
            while (_linkedBottom.Count > 1 && _linkedBottom.Last!.Value.y + _gridHalfHeight < -_containerHalfHeight)
            {
                var lowest = _linkedBottom.Last.Value;
                var highest = (_linkedTop.First ?? _linkedBottom.First).Value;
                Place(lowest, highest.y + step);
                lowest.value = Format(highest.value - 1);
                _linkedBottom.RemoveLast();
                _linkedTop.AddFirst(lowest);
            }
            while (_linkedTop.Last != null && _linkedTop.Last.Value.y < _centerThreholdY && _linkedTop.Last.Value.value != -1)
            {
                var next = _linkedTop.Last.Value;
                _linkedTop.RemoveLast();
                _linkedBottom.AddFirst(next);
            }
        }
    }

    void Move(DateTimeGrid g, float dy) => Place(g, g.y + dy);

    void Place(DateTimeGrid g, float y)
    {
        var rt = g.rectTransform;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
        g.text.color = FadeColor(y);
    }

    /// <summary>
    /// Makes the nearest cell within the limits the centre, searching upwards (smaller values) first, then
    /// downwards. Only which cell is the centre changes; the snap then brings it to the middle.
    /// </summary>
    public void AutoSetCenterInLimit()
    {
        if (_linkedBottom.First == null || IsInLimit(_linkedBottom.First.Value.value)) return;
        while (_linkedTop.Last != null)
        {
            var cell = _linkedTop.Last.Value;
            _linkedTop.RemoveLast();
            _linkedBottom.AddFirst(cell);
            if (IsInLimit(cell.value))
            {
                Log.Info(cell.value);
                return;
            }
        }
        while (_linkedBottom.Count > 1)
        {
            var cell = _linkedBottom.First!.Value;
            _linkedBottom.RemoveFirst();
            _linkedTop.AddLast(cell);
            if (IsInLimit(_linkedBottom.First!.Value.value))
            {
                Log.Info(_linkedBottom.First.Value.value);
                return;
            }
        }
    }

    /// <summary>Tweens the centre cell to the middle over <see cref="AutoMoveDuration"/> and reports its
    /// value at the end if it differs from the last one. A centre already in the middle (a drag that ended
    /// exactly on a cell) needs no tween and is reported at once, so the wheel never shows a value other
    /// than the one it reported.</summary>
    public void AutoScrollToCenter()
    {
        StopSnap();
        if (_linkedBottom.First == null) return;
        var y = _linkedBottom.First.Value.y;
        if (MathF.Abs(y) < float.Epsilon)
        {
            OnSnapEnd();
            return;
        }
        _tweenValue = 0;
        _tweener = Tween.To(() => _tweenValue, v =>
        {
            var d = v - _tweenValue;
            _tweenValue = v;
            ScrollGrids(d);
        }, -y, AutoMoveDuration);
        _tweener.SetLink(sceneObject).OnComplete(OnSnapEnd);
    }

    void OnSnapEnd()
    {
        _tweener = null;
        var v = _linkedBottom.First?.Value.value ?? _currentValue;
        if (v == _currentValue) return;
        _currentValue = v;
        eventValueChenged?.Invoke(v);
    }

    void StopSnap()
    {
        var t = _tweener;
        _tweener = null;
        t?.Kill(complete: false);
    }

    protected override void OnDestroy() => StopSnap();
}
