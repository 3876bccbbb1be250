/*
 * Checks the transform hierarchy: how local and world values convert, what reparenting preserves,
 * sibling order, lookup by path and the ban on cycles. The tests build small trees of scene
 * objects, set local or world values and read the other side back. Near compares vectors with a
 * small tolerance because rotations and scales leave float errors.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Scene;

public class TransformTests : EngineFixture
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_scale_rotation_and_translation_of_the_ancestors()
    {
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned 90° about z to (0, 2, 0), then
        // moved by the parent's (10, 0, 0).
        Near(new Vector3(10, 2, 0), child.position);
        Near(new Vector3(0, 0, 90), child.eulerAngles);
        Near(new Vector3(2, 2, 1), child.lossyScale);
        // A transform's own position maps to its local origin; adding (1, 0, 0) to that zero gives
        // the expected vector.
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.position) + new Vector3(1, 0, 0));

        // Setting a world position runs the chain backwards: less the parent's position (0, 4, 0),
        // turned back (4, 0, 0), divided by the scale (2, 0, 0).
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.localPosition);

        parent.localPosition = new Vector3(0, 0, 0); // moving the parent moves the cached child
        Near(new Vector3(0, 4, 0), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_either_the_world_or_the_local_placement(bool worldPositionStays)
    {
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(5, 5, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").transform;
        child.localPosition = new Vector3(1, 1, 0);

        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 0), child.position);
            // To keep its world size of 1 under a parent scaled by 2, the child's local scale has
            // to become one half.
            Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);
        }
        else
        {
            Near(new Vector3(1, 1, 0), child.localPosition);
            // Parent position 5 plus scale 2 times local 1 gives 7.
            Near(new Vector3(7, 7, 0), child.position);
        }
        Assert.Same(parent, child.parent);
        Assert.DoesNotContain(child.sceneObject, global::Engine.Scene.roots);
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        var root = new SceneObject("Root").transform;
        var dialog = new SceneObject("Dialog").transform;
        var a = new SceneObject("Btn_Cancel").transform;
        var b = new SceneObject("Btn_Confirm").transform;
        dialog.SetParent(root);
        a.SetParent(dialog);
        b.SetParent(dialog);
        b.sceneObject.SetActive(false);

        Assert.Same(b, root.Find("Dialog/Btn_Confirm")); // inactive children are found by path
        Assert.Null(root.Find("Dialog/Missing"));
        Assert.Null(root.Find("Btn_Confirm")); // only direct children at each step
        Assert.Equal(1, b.GetSiblingIndex());

        b.SetAsFirstSibling();
        Assert.Same(b, dialog.GetChild(0));
        // An index past the end is clamped to the last place, which is 1 among two children.
        b.SetSiblingIndex(99);
        Assert.Same(b, dialog.GetChild(1));

        // A bare name finds an object at any depth, here a child of Root; a name with slashes is
        // followed from a root object.
        Assert.Same(dialog.sceneObject, SceneObject.Find("Dialog"));
        Assert.Same(a.sceneObject, SceneObject.Find("Root/Dialog/Btn_Cancel"));
        Assert.Null(SceneObject.Find("Btn_Confirm")); // inactive objects are not found by name
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls leave the hierarchy as it was.
        Assert.Null(a.parent);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, 270)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var back = EulerAngles.ToQuaternion(t.localEulerAngles);
        // Different angle triples can describe one rotation, so the quaternions are compared. A
        // quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows a difference of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.localRotation)) > 0.9999f);
    }
}
