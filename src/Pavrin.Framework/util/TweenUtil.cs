using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Tweens for scripts on top of the engine's: a number whose every step is handed to a script function, and
/// moves of a node along a quadratic Bezier curve through a middle point to a target, in world or local
/// coordinates. Each call returns the engine's tween with nothing set on it, so the engine's defaults
/// (out-quadratic easing, no delay, one loop) apply until the script changes them; the easing shapes the
/// progress along the curve. A duration of 0 or less puts the node on the target at the tween's first step.
/// Main thread only.
/// </summary>
[LuaExpose]
public static class TweenUtil
{
    /// <summary>Tweens a number from <paramref name="fromValue"/> to <paramref name="toValue"/> over
    /// <paramref name="duration"/> seconds, calling <paramref name="callback"/>(callObject, value) at every
    /// step (callObject nil when none is given).</summary>
    public static Tweener To(float fromValue, float toValue, float duration, LuaFunction callback, LuaTable? callObject)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var value = fromValue;
        var args = new object?[2];
        return Tween.To(() => value, v =>
        {
            value = v;
            args[0] = callObject;
            args[1] = v;
            callback.CallWith(args);
        }, toValue, duration);
    }

    /// <summary>Moves the world position from where it is now through the curve to <paramref name="targetPoint"/>.</summary>
    public static Tweener BezierTo2(Transform transform, Vector3 middlePoint, Vector3 targetPoint, float duration) =>
        Move(transform, transform.position, middlePoint, targetPoint, duration, local: false);

    /// <summary>Moves the local position from where it is now through the curve to <paramref name="targetPoint"/>.</summary>
    public static Tweener BezierLocalTo2(Transform transform, Vector3 middlePoint, Vector3 targetPoint, float duration) =>
        Move(transform, transform.localPosition, middlePoint, targetPoint, duration, local: true);

    /// <summary>As <see cref="BezierTo2"/>, the curve starting at <paramref name="pos"/> whatever the node's position.</summary>
    public static Tweener BezierTo2_WithPos(Transform transform, Vector3 middlePoint, Vector3 targetPoint, float duration, Vector3 pos) =>
        Move(transform, pos, middlePoint, targetPoint, duration, local: false);

    /// <summary>As <see cref="BezierLocalTo2"/>, the curve starting at <paramref name="pos"/> whatever the node's position.</summary>
    public static Tweener BezierLocalTo2_WithPos(Transform transform, Vector3 middlePoint, Vector3 targetPoint, float duration, Vector3 pos) =>
        Move(transform, pos, middlePoint, targetPoint, duration, local: true);

    static Tweener Move(Transform transform, Vector3 startPoint, Vector3 middlePoint, Vector3 targetPoint, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var time = 0f;
        return Tween.To(() => time, v =>
        {
            time = v;
            // The engine ends a tween of no length at its first step; that step lands on the target
            // instead of dividing by zero.
            var t = duration > 0 ? v / duration : 1f;
            var p = BezierUtil.CalcBezierPoint(startPoint, middlePoint, targetPoint, t);
            if (local) transform.localPosition = p;
            else transform.position = p;
        }, duration, duration);
    }
}
