/*
 * Checks the quadratic curve formula, the four curve moves built on it, and the number tween that
 * calls a Lua function. The moves are stepped with Frames and compared with BezierUtil at the
 * tween's own elapsed time, so the formula test underpins the movement test. The number tween
 * records its steps in a Lua table, which a script function then sums up for the assertions.
 */
using System.Numerics;
using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Util;

public class TweenUtilTests : FrameFixture
{
    static readonly Vector3 Start = new(0, 0, 0);
    static readonly Vector3 Middle = new(4, 8, 0);
    static readonly Vector3 Target = new(8, 0, 2);

    [Theory]
    [InlineData(0f, 0, 0, 0)]
    [InlineData(1f, 8, 0, 2)]
    [InlineData(0.5f, 4, 4, 0.5f)]  // 0.25 × start + 0.5 × middle + 0.25 × target
    public void CalcBezierPointWeighsTheThreePoints(float t, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), BezierUtil.CalcBezierPoint(Start, Middle, Target, t));
    }

    public static TheoryData<string> Moves => new() { "world", "local", "world from pos", "local from pos" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ACurveMoveFollowsTheCurveAndEndsOnTheTarget(string kind)
    {
        // The parent's offset tells world moves from local ones; the node's own place tells a move that
        // starts where the node is from one that starts at the given point.
        var parent = new SceneObject("Parent").transform;
        parent.position = new Vector3(100, 0, 0);
        var node = new SceneObject("Node").transform;
        node.SetParent(parent, false);
        node.localPosition = new Vector3(1, 1, 1);
        var local = kind.StartsWith("local", StringComparison.Ordinal);
        // The given start (-5, 3, 0) differs from both the node's local place (1, 1, 1) and its
        // world place (101, 1, 1), so a move that ignores it leaves the expected curve.
        var from = kind.EndsWith("pos", StringComparison.Ordinal) ? new Vector3(-5, 3, 0) : local ? node.localPosition : node.position;
        var tween = kind switch
        {
            "world" => TweenUtil.BezierTo2(node, Middle, Target, 1),
            "local" => TweenUtil.BezierLocalTo2(node, Middle, Target, 1),
            "world from pos" => TweenUtil.BezierTo2_WithPos(node, Middle, Target, 1, from),
            _ => TweenUtil.BezierLocalTo2_WithPos(node, Middle, Target, 1, from),
        };
        // With linear ease and a duration of 1, the elapsed time is itself the curve parameter t.
        tween.SetEase(Ease.Linear);
        Vector3 Place() => local ? node.localPosition : node.position;

        Frames(16);
        // Makes sure the comparison happens well inside the curve and not at an end, where a
        // straight move would pass too.
        Assert.InRange(tween.elapsed, 0.3f, 0.7f);
        AssertNear(BezierUtil.CalcBezierPoint(from, Middle, Target, tween.elapsed), Place());

        Frames(30);
        Assert.True(tween.isComplete);
        Assert.Equal(Target, Place());
    }

    /// <summary>
    /// Zero, negative and NaN durations have no usable progress ratio; the move must still complete
    /// on the target within two frames.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ACurveMoveOfNoLengthLandsOnTheTargetAtItsFirstStep(float duration)
    {
        var node = new SceneObject("Node").transform;
        node.position = new Vector3(1, 1, 1);

        var tween = TweenUtil.BezierTo2(node, Middle, Target, duration);
        Frames(2);

        Assert.True(tween.isComplete);
        Assert.Equal(Target, node.position);
    }

    [Fact]
    public void ANumberTweenHandsEveryStepToTheScriptFunctionAfterItsOwner()
    {
        using var lua = LuaState.Open();
        lua.DoStringOrThrow("""
            steps = {}
            owner = { name = 'owner' }
            function onStep(self, v) steps[#steps + 1] = { self, v } end
            function report()
                local first, last, same = steps[1][2], steps[#steps][2], true
                for _, s in ipairs(steps) do same = same and s[1] == owner end
                return #steps, first, last, same
            end
            """);
        // Using declarations are disposed in reverse order, so the function and table handles are
        // released before the state they belong to.
        using var fn = lua.GetFunction("onStep")!;
        using var owner = lua.GetTable("owner")!;

        var tween = TweenUtil.To(10, 20, 0.5f, fn, owner).SetEase(Ease.Linear);
        Frames(30);

        var r = lua.DoStringOrThrow("return report()");
        Assert.True(tween.isComplete);
        var steps = Convert.ToInt32(r[0]);
        Assert.InRange(steps, 15, 16);  // one per frame of the half second
        // At about 15 steps the value rises by 10 / 15 ≈ 0.67 a step, so the first one is still
        // below 11.
        Assert.InRange(Convert.ToSingle(r[1]), 10f, 11f);
        Assert.Equal(20.0, r[2]);
        // True only if the first argument of each recorded call was the owner table itself.
        Assert.Equal(true, r[3]);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
