using System.Numerics;

namespace Engine;

public sealed partial class RectTransform
{
    Rect _rect;
    bool _rectDirty = true;
    // The parent the local position was last laid out against, and the local position written then:
    // a different local position now means it was set through Transform and the anchored position follows.
    Transform? _layoutParent;
    Vector3 _applied;
    bool _applying;

    /// <summary>The parent's rectangle in its local space; a parent without one counts as an empty
    /// rectangle at its origin.</summary>
    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.min + _anchorMin * parentRect.size;
        var max = parentRect.min + _anchorMax * parentRect.size;
        return min + (max - min) * _pivot;
    }

    /// <summary>Brings the anchored position up to date with changes made through the base transform:
    /// a moved local position, or a new parent.</summary>
    void Sync()
    {
        if (_applying) return;
        var local = localPosition;
        if (!ReferenceEquals(parent, _layoutParent))
        {
            // Moved with its local position kept: the anchored values hold and the position follows.
            // Moved with its world position kept: the new local position is the truth.
            if (local == _applied) { Relayout(); return; }
            _layoutParent = parent;
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
            _applied = local;
            InvalidateRect();
            return;
        }
        if (local != _applied)
        {
            _anchoredPosition += new Vector2(local.X - _applied.X, local.Y - _applied.Y);
            _applied = local;
        }
    }

    protected override void OnTransformChanged()
    {
        if (!_applying && !ReferenceEquals(parent, _layoutParent)) Sync();
    }

    /// <summary>Writes the local position from the anchored values and refreshes the rectangle, passing a
    /// change of the rectangle on to the children.</summary>
    void Relayout()
    {
        _layoutParent = parent;
        var reference = AnchorReference(ParentRect());
        var local = localPosition;
        var target = new Vector3(reference + _anchoredPosition, local.Z);
        if (target != local)
        {
            _applying = true;
            try { localPosition = target; }
            finally { _applying = false; }
        }
        _applied = target;
        InvalidateRect();
    }

    void InvalidateRect()
    {
        var old = _rect;
        var wasDirty = _rectDirty;
        ComputeRect();
        if (wasDirty || old != _rect) ParentRectChangedForChildren();
    }

    void ComputeRect()
    {
        var pr = ParentRect();
        var size = pr.size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _rectDirty = false;
    }

    void ParentRectChangedForChildren()
    {
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform child && !child.isDestroyed) child.OnParentRectChanged();
    }

    void OnParentRectChanged()
    {
        Sync();
        Relayout();
    }
}
