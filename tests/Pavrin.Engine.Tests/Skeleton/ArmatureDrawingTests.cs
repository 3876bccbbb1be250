using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Skeleton;

/// <summary>Where the quads of an armature land, headless: in an overlay canvas among its siblings (one canvas
/// unit per screen pixel) and in the world through a camera (72 pixels a world unit, origin at (640, 360)),
/// sorted among renderers, and mirrored by its flips.</summary>
public class ArmatureDrawingTests : SkeletonScene
{
    static ArmatureComponent UiArmature(Transform parent)
    {
        var so = Ui("Hero", parent);
        so.SetActive(false);
        var armature = so.AddComponent<ArmatureComponent>();
        armature.skeletonData = Data();
        armature.autoPlay = false;
        so.SetActive(true);
        return armature;
    }

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(200f, 2f)]
    public void InACanvasTheArmatureDrawsBetweenItsSiblingsAtItsPivot(float pixelsPerUnit, float k)
    {
        var canvas = OverlayCanvas();
        canvas.referencePixelsPerUnit = pixelsPerUnit;
        var below = ImageAt("Below", canvas.transform, 0, 0, 10, 10, Color.green);
        var armature = UiArmature(canvas.transform);
        var graphic = armature.GetComponent<ArmatureGraphic>()!;
        graphic.color = new Color(0.5f, 1, 1, 1);
        ImageAt("Above", canvas.transform, 0, 0, 10, 10, Color.blue);

        QuadBatch.Collect();

        var quads = QuadBatch.lastFrameQuads;
        Assert.Equal(4, quads.Count);
        Assert.Equal(Color.green.ToBytes(), quads[0].color);
        Assert.Equal(Color.blue.ToBytes(), quads[3].color);
        // "block": 20 data units square about the root, the left half of the texture.
        var block = quads[1];
        Assert.Equal(Round(new Rect(640 - 10 * k, 360 - 10 * k, 20 * k, 20 * k)), Round(block.bounds));
        Assert.Same(textures["Assets/T/hero.png"], block.texture);
        Assert.Equal((new Vector2(0, 0), new Vector2(0.5f, 1)), (block.v0.uv, block.v2.uv));
        Assert.Equal(new Color(0.5f, 1, 1, 1).ToBytes(), block.color);
        // "dot": the whole 40×20 texture turned a quarter with the arm, its centre at (10, 6) from the root.
        var dot = quads[2];
        Assert.Equal(Round(new Rect(640 + 0 * k, 360 - 14 * k, 20 * k, 40 * k)), Round(dot.bounds));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1).ToBytes(), dot.color);

        armature.enabled = false;
        Assert.Equal(2, QuadBatch.Collect());
    }

    [Fact]
    public void InTheWorldTheArmatureSortsAmongRenderersByLayerAndOrder()
    {
        MakeCamera();
        var front = SpriteAt("Front", Solid(Color.blue), Vector3.Zero);
        front.sortingOrder = 2;
        var armature = Armature();
        armature.transform.position = new Vector3(1, 0, 0);
        var renderer = armature.GetComponent<ArmatureRenderer>()!;
        renderer.sortingOrder = 1;
        renderer.color = new Color(1, 1, 1, 0.5f);
        var back = SpriteAt("Back", Solid(Color.green), Vector3.Zero);

        QuadBatch.Collect();

        var quads = QuadBatch.lastFrameQuads;
        Assert.Equal([back.sprite!.texture, armature.skeletonData!.armatureData!.images["block"].texture, textures["Assets/T/hero.png"], front.sprite!.texture],
            quads.Select(q => q.texture));
        // 20 data units at 0.01 world units each: 0.2 world units, 14.4 pixels, about the object's origin.
        Assert.Equal(Round(new Rect(712 - 7.2f, 360 - 7.2f, 14.4f, 14.4f)), Round(quads[1].bounds));
        Assert.Equal(new Color(1, 1, 1, 0.5f).ToBytes(), quads[1].color);
        var box = renderer.bounds;
        Assert.Equal(0.9f, box.min.X, 1e-4f);
        Assert.Equal(1.2f, box.max.X, 1e-4f); // the turned dot reaches 20 data units right of the origin

        renderer.sortingLayerName = "UI";
        QuadBatch.Collect();
        Assert.Same(front.sprite.texture, QuadBatch.lastFrameQuads[1].texture);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void FlipsMirrorTheArmatureAboutItsOrigin(bool flipX, bool flipY)
    {
        MakeCamera();
        var armature = Armature();
        armature.transform.position = new Vector3(1, -1, 0);
        armature.animation.Play("walk");
        armature.animation.Advance(0.25f); // a pose that is not symmetric about the origin
        QuadBatch.Collect();
        var plain = QuadBatch.lastFrameQuads;

        armature.flipX = flipX;
        armature.flipY = flipY;
        QuadBatch.Collect();
        var flipped = QuadBatch.lastFrameQuads;

        Assert.Equal(plain.Count, flipped.Count);
        var origin = new Vector2(712, 288);
        for (var i = 0; i < plain.Count; i++)
        {
            var p = new[] { plain[i].v0, plain[i].v1, plain[i].v2, plain[i].v3 };
            var f = new[] { flipped[i].v0, flipped[i].v1, flipped[i].v2, flipped[i].v3 };
            for (var c = 0; c < 4; c++)
            {
                var want = new Vector2(flipX ? 2 * origin.X - p[c].position.X : p[c].position.X, flipY ? 2 * origin.Y - p[c].position.Y : p[c].position.Y);
                Assert.Equal(want.X, f[c].position.X, 0.01f);
                Assert.Equal(want.Y, f[c].position.Y, 0.01f);
                Assert.Equal(p[c].uv, f[c].uv); // the image goes with its corners
            }
        }
    }
}
