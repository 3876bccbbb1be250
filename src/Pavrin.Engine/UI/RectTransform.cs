// Rectangle transforms: the layout of UI objects. A rectangle is placed inside its parent's rectangle by
// anchors (fractions of the parent's size), a pivot (a fraction of its own size), a size delta and an
// anchored position; docs/engine.md gives the equations. Depends on Transform only. Does not do layout
// groups, content fitting or driven properties: the anchored values are the whole truth.
using System.Numerics;

namespace Engine;

/// <summary>
/// A transform with a rectangle. The anchored values (anchors, pivot, size delta, anchored position) are
/// the truth; the local position follows from them and the parent's rectangle at once when either changes,
/// and the rectangle itself is computed when read and cached until an input changes. Setting the local
/// position through <see cref="Transform"/> moves the anchored position by the same amount.
/// Main thread only.
/// </summary>
[ScriptVisible(Constructors = true)]
public sealed partial class RectTransform : Transform
{
    /// <summary>An axis of the rectangle.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _anchoredPosition;

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    [ScriptMember]
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Relayout(); }
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    [ScriptMember]
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Relayout(); }
    }

    /// <summary>The point of the rectangle (fractions of its size) the anchored position places and that
    /// rotation and scale turn about. Changing it keeps the anchored position, so the rectangle moves.</summary>
    [ScriptMember]
    public Vector2 pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Relayout(); }
    }

    /// <summary>The size minus the size of the span between the anchors.</summary>
    [ScriptMember]
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Relayout(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point (the anchors' span
    /// interpolated by the pivot).</summary>
    [ScriptMember]
    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Relayout(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    [ScriptMember]
    public Vector2 offsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    [ScriptMember]
    public Vector2 offsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local coordinates (the pivot at the origin).</summary>
    [ScriptMember]
    public Rect rect
    {
        get
        {
            Sync();
            if (_rectDirty) ComputeRect();
            return _rect;
        }
    }

    /// <summary>Writes the four corners in world space into <paramref name="corners"/>: bottom-left,
    /// top-left, top-right, bottom-right.</summary>
    /// <exception cref="ArgumentException">The array holds fewer than four elements.</exception>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("four corners need an array of four", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Makes the size along <paramref name="axis"/> exactly <paramref name="size"/> with the
    /// anchors as they are (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var i = (int)axis;
        var span = ParentRect().size * (_anchorMax - _anchorMin);
        if (i == 0) _sizeDelta.X = size - span.X;
        else _sizeDelta.Y = size - span.Y;
        Relayout();
    }

    /// <summary>Sets the five anchored values at once and lays the rectangle out (template reading).</summary>
    internal void SetAnchoredValues(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Relayout();
    }

    protected internal override void CopyLocalFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            r.Sync();
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
            _anchoredPosition = r._anchoredPosition;
        }
        base.CopyLocalFrom(source);
        _layoutParent = null;
        _applied = localPosition;
        _rectDirty = true;
    }
}
