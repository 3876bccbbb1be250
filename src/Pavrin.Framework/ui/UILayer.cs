using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// One full-screen layer of the UI root: a scene object with a rectangle stretched over the root canvas,
/// into which views are parented. Plain class, not a component; it lives as long as its scene object.
/// Main thread only. Scripts see its seven public operations.
/// </summary>
[LuaExpose(OptIn = true)]
public class UILayer
{
    protected readonly SceneObject _sceneObject;
    protected readonly RectTransform _transform;

    /// <summary>Makes the layer object <paramref name="name"/> under <paramref name="root"/> (world position
    /// not kept), stretched over it with zero offsets.</summary>
    public UILayer(string name, RectTransform root)
    {
        _transform = new RectTransform();
        _sceneObject = new SceneObject(name, _transform);
        _transform.SetParent(root, false);
        _transform.anchorMin = Vector2.Zero;
        _transform.anchorMax = Vector2.One;
        _transform.offsetMin = Vector2.Zero;
        _transform.offsetMax = Vector2.Zero;
    }

    /// <summary>Pulls the layer in from the left and right so that it keeps the centred band of
    /// <paramref name="width"/> − <paramref name="fillWidth"/> units of a canvas <paramref name="width"/> wide.</summary>
    [LuaMember]
    public virtual void SetFillWidth(float fillWidth, float width)
    {
        var m = fillWidth * 0.5f / width;
        _transform.anchorMin = new Vector2(m, 0);
        _transform.anchorMax = new Vector2(1 - m, 1);
    }

    /// <summary>Pulls the layer in from the top and bottom so that it keeps the centred band of
    /// <paramref name="height"/> − <paramref name="fillHeight"/> units of a canvas <paramref name="height"/> high.</summary>
    [LuaMember]
    public virtual void SetFillHeight(float fillHeight, float height)
    {
        var m = fillHeight * 0.5f / height;
        _transform.anchorMin = new Vector2(0, m);
        _transform.anchorMax = new Vector2(1, 1 - m);
    }

    /// <summary>Undoes every fill: the layer covers the whole canvas again.</summary>
    internal virtual void ClearFill()
    {
        _transform.anchorMin = Vector2.Zero;
        _transform.anchorMax = Vector2.One;
    }

    /// <summary>The layer's rectangle.</summary>
    [LuaMember]
    public RectTransform GetTransform() => _transform;

    /// <summary>Re-parents <paramref name="child"/> as the last child of the layer (drawn above the layer's
    /// other views), keeping its world position only when <paramref name="worldPositionStays"/> is set.</summary>
    [LuaMember]
    public void AddChild(Transform child, bool worldPositionStays) => child.SetParent(_transform, worldPositionStays);

    /// <summary>Detaches <paramref name="child"/> to the scene root (world position not kept); it stays alive.</summary>
    [LuaMember]
    public void RemoveChild(Transform child) => child.SetParent(null, false);

    /// <summary>Moves <paramref name="child"/> to the first place among its siblings, whatever its parent.</summary>
    [LuaMember]
    public void SetAsFirstSibling(Transform child) => child.SetAsFirstSibling();

    /// <summary>Moves <paramref name="child"/> to the last place among its siblings, whatever its parent.</summary>
    [LuaMember]
    public void SetAsLastSibling(Transform child) => child.SetAsLastSibling();
}
