using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among its
/// siblings. World values are derived on demand and cached until the object or an ancestor moves.
/// Conventions: row vectors (System.Numerics), y up, rotations in degrees about Z for 2D content.
/// </summary>
[ScriptVisible]
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _worldDirty = true;

    [ScriptMember]
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    [ScriptMember]
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    [ScriptMember]
    public int childCount => _children.Count;

    [ScriptMember]
    public Transform GetChild(int index) => _children[index];

    [ScriptMember]
    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    [ScriptMember]
    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    [ScriptMember]
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z first, then X, then Y), each in [0, 360).</summary>
    [ScriptMember]
    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    [ScriptMember]
    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) localPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    [ScriptMember]
    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.rotation);
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    [ScriptMember]
    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The product of the scales up to the root (exact without rotated non-uniform parents).</summary>
    [ScriptMember]
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
        * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    [ScriptMember]
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    [ScriptMember]
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>Raised after this transform or an ancestor moved (rectangle layouts listen to it).</summary>
    protected virtual void OnTransformChanged() { }

    void MarkDirty()
    {
        if (_worldDirty) return; // a dirty node's whole subtree is dirty already
        _worldDirty = true;
        OnTransformChanged();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (the scene root when null) as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are. Active states and notifications follow the new place.
    /// </summary>
    [ScriptMember]
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (isDestroyed) throw new InvalidOperationException("transform of " + name + " is destroyed");
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become a child of itself or of its descendant");
        if (newParent != null && newParent.isDestroyed)
            throw new InvalidOperationException("parent " + newParent.name + " is destroyed");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        var old = _parent;
        if (old != null) old._children.Remove(this);
        else Scene.RemoveRoot(sceneObject);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else Scene.AddRoot(sceneObject);

        _worldDirty = false;
        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        Lifecycle.ParentChanged(this, old, newParent);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    [ScriptMember(Leaf = true)]
    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : Scene.RootIndexOf(sceneObject);

    /// <summary>Moves this transform to that index among its siblings (clamped to the valid range).</summary>
    [ScriptMember]
    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : null;
        if (list == null)
        {
            Scene.SetRootIndex(sceneObject, index);
            return;
        }
        index = Math.Clamp(index, 0, list.Count - 1);
        var current = list.IndexOf(this);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        Lifecycle.ChildrenChanged(_parent!);
    }

    [ScriptMember]
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    [ScriptMember]
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The descendant at a path of child names separated by "/" ("Dialog/Btn_Confirm"), looking only at
    /// direct children at each step, inactive ones included; the first match of a name wins. Null when absent.
    /// </summary>
    [ScriptMember]
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.sceneObject.name == part && !c.isDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    [ScriptMember]
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Copies the local values of another transform (used by instantiation).</summary>
    protected internal virtual void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _worldDirty = false;
        MarkDirty();
    }

    internal List<Transform> ChildrenForLifecycle => _children;

    internal void LinkChildForClone(Transform parentOfCopy)
    {
        _parent = parentOfCopy;
        parentOfCopy._children.Add(this);
        _worldDirty = true;
    }

    internal void SetParentForClone(Transform newParent)
    {
        _parent = newParent;
        newParent._children.Add(this);
        _worldDirty = false;
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            var p = _parent;
            p._children.Remove(this);
            _parent = null;
            if (!p.isDestroyed) Lifecycle.ChildrenChanged(p);
        }
        else Scene.RemoveRoot(sceneObject);
    }
}
