using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Physics;

/// <summary>Queries against the world as it is now: rays, points, circles and boxes, with layer masks.</summary>
public class PhysicsQueryTests : PhysicsScene
{
    // A row of shapes on the x axis: a box at 0 (layer 1), a ball at 3 (layer 2), a triangle at 6 (layer 1),
    // a trigger box at 9 (layer 2), and an edge, a floor from -10 to 10 at y = -2 (layer 3).
    void Row()
    {
        Shape<BoxCollider2D>("Box", 0, 1);
        Shape<CircleCollider2D>("Ball", 3, 2);
        Shape<PolygonCollider2D>("Triangle", 6, 1);
        Shape<BoxCollider2D>("Trigger", 9, 2).isTrigger = true;
        var floor = Shape<EdgeCollider2D>("Floor", 0, 3);
        floor.points = [new(-10, -2), new(10, -2)];
    }

    static T Shape<T>(string name, float x, int layer) where T : Collider2D, new()
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = new Vector3(x, 0, 0);
        return so.AddComponent<T>();
    }

    public static TheoryData<float, float, float, float, int, string?, float> Rays => new()
    {
        // origin, direction, mask → first hit and its distance
        { -5, 0, 1, 0, Physics2D.AllLayers, "Box", 4.5f },
        { 1, 0, 1, 0, Physics2D.AllLayers, "Ball", 1.5f },
        { -5, 0, 1, 0, 1 << 2, "Ball", 7.5f },           // the box's layer left out
        { 4, 0, 1, 0, 1 << 2, "Trigger", 4.5f },         // triggers are hit
        { 0, 5, 0, -1, Physics2D.AllLayers, "Box", 4.5f },
        { 3, 5, 0, -1, 1 << 3, "Floor", 7f },
        { 12, 5, 0, -1, 1 << 1, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void ARayReportsTheNearestColliderOfItsLayers(float ox, float oy, float dx, float dy, int mask, string? hit, float distance)
    {
        Row();

        var r = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), 100, mask);

        Assert.Equal(hit, r.collider?.sceneObject.name);
        if (hit == null) return;
        Assert.Equal(distance, r.distance, 3);
        Assert.InRange(Vector2.Distance(new Vector2(ox, oy) + new Vector2(dx, dy) * distance, r.point), 0, 1e-4f);
        Assert.InRange(Vector2.Distance(-new Vector2(dx, dy), r.normal), 0, 1e-4f);
    }

    [Fact]
    public void ARayShorterThanTheGapHitsNothing()
    {
        Row();
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 4).hit);
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.Zero).hit);
    }

    [Theory]
    [InlineData(0.4f, 0.4f, -1, "Box")]
    [InlineData(0.6f, 0f, -1, null)]
    [InlineData(3.3f, 0.3f, -1, "Ball")]
    [InlineData(3.4f, 0.4f, -1, null)]     // inside the ball's box, outside its circle
    [InlineData(3f, 0f, 1 << 1, null)]     // the ball's layer not in the mask
    [InlineData(6f, 0f, -1, "Triangle")]
    [InlineData(6.4f, 0.4f, -1, null)]     // beside the triangle's slope
    public void APointFindsTheShapeThatContainsIt(float x, float y, int mask, string? expected)
    {
        Row();
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y), mask)?.sceneObject.name);
    }

    [Fact]
    public void CirclesAndBoxesFindEveryShapeTheyOverlap()
    {
        Row();

        Assert.Equal(["Box", "Ball"], Names(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.1f)));
        Assert.Equal(["Ball"], Names(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.1f, 1 << 2)));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 0.9f));
        Assert.Equal(["Floor"], Names(Physics2D.OverlapBoxAll(new Vector2(0, -2), new Vector2(1, 1))));
        // A box of 1.6 at 1.5 ends at 2.3, short of the ball (from 2.5); turned by 45° its corner reaches 2.63.
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(1.6f, 1.6f), 0, 1 << 2));
        Assert.Equal("Ball", Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(1.6f, 1.6f), 45, 1 << 2)?.sceneObject.name);
    }

    [Fact]
    public void AQueryRightAfterAddingAColliderFindsIt()
    {
        var so = new SceneObject("New");
        so.AddComponent<CircleCollider2D>().radius = 2;
        Assert.Same(so, Physics2D.OverlapPoint(new Vector2(1.5f, 0))?.sceneObject);
        so.GetComponent<CircleCollider2D>()!.radius = 1;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        Assert.True(so.GetComponent<CircleCollider2D>()!.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }

    static List<string> Names(Collider2D[] colliders) => colliders.Select(c => c.sceneObject.name).ToList();
}
