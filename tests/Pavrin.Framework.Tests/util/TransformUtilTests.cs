/*
 * Checks TransformUtil on engine transforms in three areas: spreading children in depth by their
 * height, scaling with signs, and setting single coordinates. Signed scaling is driven by two
 * tables of values before and after. One runs on bare nodes, where the signs stay in localScale;
 * the other runs both on a sprite renderer and on an armature with a sprite beside it, where the X
 * and Y signs move into flip flags. The nodes come from Node.
 */
using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Util;

public class TransformUtilTests : FrameFixture
{
    /// <summary>
    /// X and Z start at 7 and 5, not zero, so a coordinate that should stay put can be told from
    /// one that was reset. The local position is written after parenting and is therefore relative
    /// to the parent.
    /// </summary>
    static Transform Node(string name, Transform? parent = null, float y = 0)
    {
        var t = new SceneObject(name).transform;
        if (parent != null) t.SetParent(parent, false);
        t.localPosition = new Vector3(7, y, 5);
        return t;
    }

    /// <summary>
    /// The step is the depth range divided by the child count, and the highest child gets minZ.
    /// Four children over 0 to 3 are 3 / 4 = 0.75 apart. In the last row the swap that brings
    /// height 2 to the front sends the first child to the back, so the two equal heights come out
    /// as 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 2, 1 }, new float[] { 2, 0, 1 })]         // the highest child is nearest
    [InlineData(new float[] { 5 }, new float[] { 0 })]                     // one child gets minZ
    [InlineData(new float[] { 3, 2, 1, 0 }, new float[] { 0, 0.75f, 1.5f, 2.25f })] // maxZ itself is never given
    [InlineData(new float[] { 1, 1, 0 }, new float[] { 0, 1, 2 })]         // equal heights in child order here...
    [InlineData(new float[] { 1, 1, 2 }, new float[] { 2, 1, 0 })]         // ...but the exchange sort reverses these
    public void ReorderPositionZByYSpreadsDepthByHeight(float[] ys, float[] expectedZ)
    {
        var parent = Node("Parent");
        var children = ys.Select((y, i) => Node("C" + i, parent, y)).ToArray();

        TransformUtil.ReorderPositionZByY(parent, 0, 3);

        Assert.Equal(expectedZ, children.Select(c => c.localPosition.Z));
        // Only Z may change: X is still the 7 from Node and Y is still the height from the row.
        Assert.All(children.Zip(ys), p => Assert.Equal(new Vector2(7, p.Second), new Vector2(p.First.localPosition.X, p.First.localPosition.Y)));
    }

    /// <summary>
    /// A child count of zero leaves no step to compute, and the node's own Z of 5 must not be taken
    /// for a child's.
    /// </summary>
    [Fact]
    public void ReorderPositionZByYWithoutChildrenChangesNothing()
    {
        var node = Node("Alone");

        TransformUtil.ReorderPositionZByY(node, 0, 3);

        Assert.Equal(new Vector3(7, 0, 5), node.localPosition);
    }

    /// <summary>
    /// The columns are name, operation, scale before and scale after. Some starting scales carry a
    /// negative sign on an axis the operation does not name, such as Y in (1, -2, 3) for SetScaleX,
    /// to show that the sign survives.
    /// </summary>
    public static TheoryData<string, Action<Transform>, Vector3, Vector3> ScaleCases => new()
    {
        // Without a flip carrier the signs stay in the stored scale.
        { "SetScale", t => TransformUtil.SetScale(t, -1, 1, 1), new Vector3(1, 2, 3), new Vector3(-1, 1, 1) },
        { "SetScaleXY", t => TransformUtil.SetScaleXY(t, -4, 5), new Vector3(1, 2, 3), new Vector3(-4, 5, 3) },
        { "SetScaleX", t => TransformUtil.SetScaleX(t, 4), new Vector3(1, -2, 3), new Vector3(4, -2, 3) },
        { "SetScaleY", t => TransformUtil.SetScaleY(t, 4), new Vector3(-1, 2, 3), new Vector3(-1, 4, 3) },
        { "SetScaleZ", t => TransformUtil.SetScaleZ(t, -4), new Vector3(1, 2, 3), new Vector3(1, 2, -4) },
        { "MulScale", t => TransformUtil.MulScale(t, -2), new Vector3(1, 2, 3), new Vector3(-2, -4, -6) },
        { "MulScaleXY", t => TransformUtil.MulScaleXY(t, 2), new Vector3(-1, 2, 3), new Vector3(-2, 4, 3) },
        { "MulScaleX", t => TransformUtil.MulScaleX(t, 0.5f), new Vector3(-1, 2, 3), new Vector3(-0.5f, 2, 3) },
        { "MulScaleY", t => TransformUtil.MulScaleY(t, 3), new Vector3(1, 2, 3), new Vector3(1, 6, 3) },
        { "MulScaleZ", t => TransformUtil.MulScaleZ(t, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 9) },
        { "ReverseScaleX", t => TransformUtil.ReverseScaleX(t), new Vector3(1, 2, 3), new Vector3(-1, 2, 3) },
        { "ReverseScaleY", t => TransformUtil.ReverseScaleY(t), new Vector3(1, 2, 3), new Vector3(1, -2, 3) },
        { "ReverseScaleZ", t => TransformUtil.ReverseScaleZ(t), new Vector3(1, 2, 3), new Vector3(1, 2, -3) },
        { "ReverseScaleX twice", t => { TransformUtil.ReverseScaleX(t); TransformUtil.ReverseScaleX(t); }, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void SignedScalesOfANodeWithoutFlipCarrierLiveInItsScale(string operation, Action<Transform> apply, Vector3 before, Vector3 after)
    {
        var node = Node(operation);
        node.localScale = before;

        apply(node);

        // The stored scale and the one GetScale reports must agree, as there is no flag to add a
        // sign.
        Assert.Equal(after, node.localScale);
        Assert.Equal(after, TransformUtil.GetScale(node));
    }

    /// <summary>
    /// Z has no flip flag, so its sign stays in the stored scale: SetScale(2, -3, -4) stores (2, 3,
    /// -4) and sets flipY. MulScale by -2 turns (1, 2, 3) into (-2, -4, -6), which is stored as (2,
    /// 4, -6) with both flags set.
    /// </summary>
    public static TheoryData<string, bool, bool, Action<Transform>, Vector3, Vector3, bool, bool> CarriedFlipCases => new()
    {
        // name, flips before, operation, stored scale before, stored scale after, flips after
        { "SetScale -x", false, false, t => TransformUtil.SetScale(t, -1, 1, 1), new Vector3(1, 2, 3), new Vector3(1, 1, 1), true, false },
        { "SetScale -y -z", false, false, t => TransformUtil.SetScale(t, 2, -3, -4), new Vector3(1, 2, 3), new Vector3(2, 3, -4), false, true },
        { "SetScale clears", true, true, t => TransformUtil.SetScale(t, 1, 1, 1), new Vector3(1, 2, 3), new Vector3(1, 1, 1), false, false },
        { "ReverseScaleX toggles", false, false, t => TransformUtil.ReverseScaleX(t), new Vector3(1, 2, 3), new Vector3(1, 2, 3), true, false },
        { "ReverseScaleX twice", false, false, t => { TransformUtil.ReverseScaleX(t); TransformUtil.ReverseScaleX(t); }, new Vector3(1, 2, 3), new Vector3(1, 2, 3), false, false },
        { "MulScale negative", false, false, t => TransformUtil.MulScale(t, -2), new Vector3(1, 2, 3), new Vector3(2, 4, -6), true, true },
        { "MulScaleX keeps flip", true, false, t => TransformUtil.MulScaleX(t, 0.5f), new Vector3(1, 2, 3), new Vector3(0.5f, 2, 3), true, false },
        // The other two come from the stored scale as they are, so the carried vertical flip is cleared.
        { "SetScaleX clears y flip", false, true, t => TransformUtil.SetScaleX(t, 4), new Vector3(1, 2, 3), new Vector3(4, 2, 3), false, false },
    };

    [Theory]
    [MemberData(nameof(CarriedFlipCases))]
    public void ASpriteRendererCarriesTheFlipsAndTheStoredScaleStaysPositive(string operation, bool flipX, bool flipY,
        Action<Transform> apply, Vector3 before, Vector3 after, bool flipXAfter, bool flipYAfter)
    {
        var node = Node(operation);
        var sprite = node.sceneObject.AddComponent<SpriteRenderer>();
        sprite.flipX = flipX;
        sprite.flipY = flipY;
        node.localScale = before;

        apply(node);

        Assert.Equal(after, node.localScale);
        Assert.Equal((flipXAfter, flipYAfter), (sprite.flipX, sprite.flipY));
        // GetScale puts the carried signs back: a stored (2, 3, -4) with flipY set reads as (2,
        // -3, -4).
        Assert.Equal(after * new Vector3(flipXAfter ? -1 : 1, flipYAfter ? -1 : 1, 1), TransformUtil.GetScale(node));
    }

    /// <summary>
    /// Reuses the sprite renderer's cases unchanged, so an armature has to give the same results
    /// and take precedence when both components are present.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarriedFlipCases))]
    public void AnArmatureCarriesTheFlipsBeforeASpriteRendererOnTheSameNode(string operation, bool flipX, bool flipY,
        Action<Transform> apply, Vector3 before, Vector3 after, bool flipXAfter, bool flipYAfter)
    {
        var node = Node(operation);
        node.sceneObject.SetActive(false);
        var armature = node.sceneObject.AddComponent<ArmatureComponent>();
        var sprite = node.sceneObject.AddComponent<SpriteRenderer>();
        armature.flipX = flipX;
        armature.flipY = flipY;
        sprite.flipX = !flipX; // the sprite's flips are neither read nor written
        node.localScale = before;

        apply(node);

        Assert.Equal(after, node.localScale);
        Assert.Equal((flipXAfter, flipYAfter), (armature.flipX, armature.flipY));
        // The sprite still holds what it began with: flipX opposite to the armature's starting
        // value, and flipY at its default of false.
        Assert.Equal((!flipX, false), (sprite.flipX, sprite.flipY));
        Assert.Equal(after * new Vector3(flipXAfter ? -1 : 1, flipYAfter ? -1 : 1, 1), TransformUtil.GetScale(node));
    }

    [Fact]
    public void PositionSettersReplaceOnlyTheNamedCoordinates()
    {
        var parent = Node("Parent");
        // The doubled scale and the offset of (7, 0, 5) keep world and local values apart, so a
        // setter that mixes them up fails. The child's world X is 7 + 2 × 7 = 21 and its Z is 5 +
        // 2 × 5 = 15.
        parent.localScale = new Vector3(2, 2, 2);
        var node = Node("Child", parent, 1);   // at world (21, 2, 15): the parent doubles its local place

        var world = node.position;
        TransformUtil.SetPositionX(node, 100);
        Assert.Equal(world with { X = 100 }, node.position);
        TransformUtil.SetPositionXY(node, 1, 2);
        Assert.Equal(world with { X = 1, Y = 2 }, node.position);
        TransformUtil.SetPositionZ(node, -3);
        Assert.Equal(new Vector3(1, 2, -3), node.position);

        TransformUtil.SetLocalPositionY(node, 9);
        Assert.Equal(node.localPosition with { Y = 9 }, node.localPosition);
        TransformUtil.SetLocalPosition(node, 1, 2, 3);
        TransformUtil.SetLocalPositionXY(node, 4, 5);
        TransformUtil.SetLocalPositionZ(node, 6);
        Assert.Equal(new Vector3(4, 5, 6), node.localPosition);
        // The local setters show in world space through the parent: X is 2 × 4 + 7 = 15, Y is 2 ×
        // 5 + 0 = 10 and Z is 2 × 6 + 5 = 17.
        Assert.Equal(new Vector3(8 + 7, 10, 12 + 5), node.position);
    }
}
