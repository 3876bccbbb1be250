using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Short calls on transforms for scripts and framework code: world and local coordinates one at a time,
/// signed scales, and ordering children in depth by their height. Signed scales: a negative x or y is a
/// horizontal or vertical flip; a node whose flips are carried by a component keeps its stored scale
/// positive and the sign in the carrier, any other node stores the sign in its scale. No call checks for a
/// missing transform. Main thread only.
/// </summary>
[LuaExpose]
public static class TransformUtil
{
    /// <summary>Sets the world position.</summary>
    public static void SetPosition(Transform transform, float x, float y, float z) => transform.position = new Vector3(x, y, z);

    /// <summary>Replaces the world x and y, keeping z.</summary>
    public static void SetPositionXY(Transform transform, float x, float y) =>
        transform.position = transform.position with { X = x, Y = y };

    public static void SetPositionX(Transform transform, float x) => transform.position = transform.position with { X = x };

    public static void SetPositionY(Transform transform, float y) => transform.position = transform.position with { Y = y };

    public static void SetPositionZ(Transform transform, float z) => transform.position = transform.position with { Z = z };

    /// <summary>Sets the local position.</summary>
    public static void SetLocalPosition(Transform transform, float x, float y, float z) => transform.localPosition = new Vector3(x, y, z);

    /// <summary>Replaces the local x and y, keeping z.</summary>
    public static void SetLocalPositionXY(Transform transform, float x, float y) =>
        transform.localPosition = transform.localPosition with { X = x, Y = y };

    public static void SetLocalPositionX(Transform transform, float x) => transform.localPosition = transform.localPosition with { X = x };

    public static void SetLocalPositionY(Transform transform, float y) => transform.localPosition = transform.localPosition with { Y = y };

    public static void SetLocalPositionZ(Transform transform, float z) => transform.localPosition = transform.localPosition with { Z = z };

    /// <summary>Sets the signed scale: on a node with a flip carrier the signs of x and y become its flips and
    /// the stored scale is (|x|, |y|, z); otherwise (x, y, z) is stored as it is. z is never made positive.</summary>
    public static void SetScale(Transform transform, float x, float y, float z)
    {
        var so = transform.sceneObject;
        if (so.GetComponent<ArmatureComponent>() is { } armature)
        {
            armature.flipX = x < 0;
            armature.flipY = y < 0;
            transform.localScale = new Vector3(MathF.Abs(x), MathF.Abs(y), z);
            return;
        }
        if (so.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.flipX = x < 0;
            sprite.flipY = y < 0;
            transform.localScale = new Vector3(MathF.Abs(x), MathF.Abs(y), z);
            return;
        }
        transform.localScale = new Vector3(x, y, z);
    }

    /// <summary>The signed scale: the stored local scale with x and y negated where the flip carrier has the
    /// node flipped.</summary>
    public static Vector3 GetScale(Transform transform)
    {
        var scale = transform.localScale;
        CheckFlipXY(transform, ref scale);
        return scale;
    }

    /// <summary><see cref="SetScale"/> with the stored z.</summary>
    public static void SetScaleXY(Transform transform, float x, float y) => SetScale(transform, x, y, transform.localScale.Z);

    /// <summary><see cref="SetScale"/> with the given x and the stored y and z as they are (so a flip carried
    /// by a component is cleared unless the stored value is negative).</summary>
    public static void SetScaleX(Transform transform, float x)
    {
        var s = transform.localScale;
        SetScale(transform, x, s.Y, s.Z);
    }

    public static void SetScaleY(Transform transform, float y)
    {
        var s = transform.localScale;
        SetScale(transform, s.X, y, s.Z);
    }

    public static void SetScaleZ(Transform transform, float z)
    {
        var s = transform.localScale;
        SetScale(transform, s.X, s.Y, z);
    }

    /// <summary>Multiplies all three components by <paramref name="rate"/>, keeping the flips (a negative rate
    /// flips both axes).</summary>
    public static void MulScale(Transform transform, float rate) => Rescale(transform, new Vector3(rate, rate, rate));

    public static void MulScaleXY(Transform transform, float rate) => Rescale(transform, new Vector3(rate, rate, 1));

    public static void MulScaleX(Transform transform, float rate) => Rescale(transform, new Vector3(rate, 1, 1));

    public static void MulScaleY(Transform transform, float rate) => Rescale(transform, new Vector3(1, rate, 1));

    public static void MulScaleZ(Transform transform, float rate) => Rescale(transform, new Vector3(1, 1, rate));

    /// <summary>Negates the signed x scale: toggles the horizontal flip of a node with a flip carrier, negates
    /// the stored x of any other.</summary>
    public static void ReverseScaleX(Transform transform) => Rescale(transform, new Vector3(-1, 1, 1));

    public static void ReverseScaleY(Transform transform) => Rescale(transform, new Vector3(1, -1, 1));

    public static void ReverseScaleZ(Transform transform) => Rescale(transform, new Vector3(1, 1, -1));

    /// <summary>
    /// Spreads the children's local z over [<paramref name="minZ"/>, <paramref name="maxZ"/>) by their local
    /// y: the highest child gets <paramref name="minZ"/>, each next one a step of (maxZ − minZ) / n more, so
    /// the last gets minZ + step × (n − 1). x and y stay. The order comes from an exchange sort over the
    /// child order, which need not keep children of the same height in child order.
    /// </summary>
    public static void ReorderPositionZByY(Transform transform, float minZ, float maxZ)
    {
        var n = transform.childCount;
        if (n <= 0) return;
        var children = new Transform[n];
        for (var i = 0; i < n; i++) children[i] = transform.GetChild(i);
        // An exchange sort, not Array.Sort: equal heights must keep the order this procedure gives them.
        for (var i = 0; i < n; i++)
            for (var j = i; j < n; j++)
                if (children[j].localPosition.Y > children[i].localPosition.Y)
                    (children[i], children[j]) = (children[j], children[i]);
        var step = (maxZ - minZ) / n;
        for (var k = 0; k < n; k++)
            children[k].localPosition = children[k].localPosition with { Z = step * k + minZ };
    }

    // Takes the stored scale, multiplies it, puts the current flips back as signs and sets the result.
    static void Rescale(Transform transform, Vector3 factors)
    {
        var scale = transform.localScale * factors;
        CheckFlipXY(transform, ref scale);
        SetScale(transform, scale.X, scale.Y, scale.Z);
    }

    // Applies the node's flips to the vector.
    static void CheckFlipXY(Transform transform, ref Vector3 vector)
    {
        var (flipX, flipY) = ReadFlips(transform);
        if (flipX) vector.X = -vector.X;
        if (flipY) vector.Y = -vector.Y;
    }

    // The flips of the component that carries them: the node's armature first, else its sprite renderer;
    // none without either.
    static (bool x, bool y) ReadFlips(Transform transform)
    {
        var so = transform.sceneObject;
        if (so.GetComponent<ArmatureComponent>() is { } armature) return (armature.flipX, armature.flipY);
        if (so.GetComponent<SpriteRenderer>() is { } sprite) return (sprite.flipX, sprite.flipY);
        return (false, false);
    }
}
