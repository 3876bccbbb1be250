/*
 * Places sprites before a camera, runs QuadBatch.Collect and compares the quads left in
 * QuadBatch.lastFrameQuads with positions and texture coordinates worked out by hand or by the
 * camera. Collect has to run after the last change to a sprite, texture or transform, because the
 * quads describe the scene as it was at that call. A quad's corners run from v0 at the bottom left
 * through top left and top right to v3 at the bottom right, in the sprite's own axes. Pixel
 * numbers follow from 72 pixels per world unit around (640, 360).
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Where a sprite renderer's quad lands and which part of its texture it shows.</summary>
public class SpriteRendererTests : RenderingScene
{
    // A 64×32 pixel sprite at 32 pixels per unit is 2×1 world units, 144×72 screen pixels; placed at
    // (1, 1) it has its pivot at screen (712, 432).
    [Theory]
    [InlineData(0f, 0f, 712, 432)]
    [InlineData(0.5f, 0.5f, 640, 396)]
    [InlineData(1f, 1f, 568, 360)]
    [InlineData(0.25f, 0f, 676, 432)]
    public void TheSpriteRectInWorldUnitsSitsOnItsPivot(float px, float py, float left, float bottom)
    {
        MakeCamera();
        var sr = SpriteAt("Sprite", new Texture2D(64, 32), new Vector3(1, 1, 0), pixelsPerUnit: 32, pivot: new Vector2(px, py));
        sr.color = new Color(1, 0.5f, 0, 1);

        QuadBatch.Collect();

        var quad = Assert.Single(QuadBatch.lastFrameQuads);
        // The left edge is the pivot's screen x less the pivot fraction of the width: for a pivot
        // of 0.25, 712 - 0.25 × 144 = 676. The bottom edge works the same way with the height of
        // 72.
        Assert.Equal(new Rect(left, bottom, 144, 72), Round(quad.bounds));
        Assert.Equal(sr.color.ToBytes(), quad.color);
        Assert.Same(sr.sprite!.texture, quad.texture);
        Assert.Null(quad.material);
        var b = sr.bounds;
        // Turns the expected pixels back into world units: 676 gives (676 - 640) / 72 = 0.5. The
        // rows divide without remainder, so these values are compared unrounded.
        Assert.Equal(new Vector3((left - 640) / 72, (bottom - 360) / 72, 0), b.min);
        Assert.Equal(new Vector3(2, 1, 0), b.size);
    }

    /// <summary>
    /// Scale has to apply before rotation. The other order would stretch the turned square along
    /// the world's x axis and leave it 2 wide and 1 high.
    /// </summary>
    [Fact]
    public void TheObjectsScaleAndRotationApply()
    {
        MakeCamera();
        var sr = SpriteAt("Sprite", new Texture2D(100, 100), Vector3.Zero);
        sr.transform.localScale = new Vector3(2, 1, 1);
        sr.transform.localEulerAngles = new Vector3(0, 0, 90);

        QuadBatch.Collect();

        // 2 wide and 1 high, turned a quarter: 1 wide and 2 high about the origin.
        Assert.Equal(new Rect(640 - 36, 360 - 72, 72, 144), Round(Assert.Single(QuadBatch.lastFrameQuads).bounds));
        // Rounded because the sine and cosine of a quarter turn are not exact in floats.
        Assert.Equal(new Vector3(1, 2, 0), Round(sr.bounds.size));
    }

    /// <summary>
    /// The name "plain" has no case in the switch, so that row runs with the camera only moved off
    /// centre.
    /// </summary>
    public static TheoryData<string> Cameras => new() { "plain", "turned", "aspect", "viewport", "perspective" };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void TheCornersAreTheCamerasProjectionOfTheWorldCorners(string setup)
    {
        var cam = MakeCamera();
        cam.transform.position = new Vector3(1, -2, -10);
        switch (setup)
        {
            case "turned": cam.transform.localEulerAngles = new Vector3(0, 0, 30); break;
            case "aspect": cam.aspect = 2; break;
            case "viewport": cam.rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f); break;
            case "perspective": cam.orthographic = false; break;
        }
        // An off-centre pivot, a depth of 13 units from the camera and a turn make the four
        // corners differ, so a swapped corner or a dropped transform shows up.
        var sr = SpriteAt("Sprite", new Texture2D(64, 32), new Vector3(0.5f, 0.25f, 3), pixelsPerUnit: 32, pivot: new Vector2(0.25f, 0.75f));
        sr.transform.localEulerAngles = new Vector3(0, 0, -20);

        QuadBatch.Collect();

        var quad = Assert.Single(QuadBatch.lastFrameQuads);
        var m = sr.transform.localToWorldMatrix;
        // The sprite is 2×1 units with its pivot at (0.25, 0.75), so x runs from -0.25 × 2 = -0.5
        // to 1.5 and y from -0.75 to 0.25. The order must match v0 to v3 below.
        var local = new[] { new Vector2(-0.5f, -0.75f), new Vector2(-0.5f, 0.25f), new Vector2(1.5f, 0.25f), new Vector2(1.5f, -0.75f) };
        var got = new[] { quad.v0, quad.v1, quad.v2, quad.v3 };
        for (var i = 0; i < 4; i++)
        {
            var want = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(local[i], 0), m));
            Assert.Equal(want.X, got[i].position.X, 0.01f);
            Assert.Equal(want.Y, got[i].position.Y, 0.01f);
        }
    }

    // The sprite is the left half of a 4×4 texture: u 0..0.5, v 0..1. Flips mirror within that part.
    [Theory]
    [InlineData(false, false, 0f, 0f, 0.5f, 1f)]
    [InlineData(true, false, 0.5f, 0f, 0f, 1f)]
    [InlineData(false, true, 0f, 1f, 0.5f, 0f)]
    [InlineData(true, true, 0.5f, 1f, 0f, 0f)]
    public void FlipsSwapTheTextureCoordinatesAndKeepTheRectangle(bool flipX, bool flipY, float u0, float v0, float u2, float v2)
    {
        MakeCamera();
        var sr = SpriteAt("Sprite", new Texture2D(4, 4), Vector3.Zero, pixelsPerUnit: 1, rect: new Rect(0, 0, 2, 4));
        sr.flipX = flipX;
        sr.flipY = flipY;

        QuadBatch.Collect();

        var quad = Assert.Single(QuadBatch.lastFrameQuads);
        // The 2×4 pixel part at one pixel per unit covers 144×288 screen pixels in all four rows;
        // a flip must not move the quad about its pivot.
        Assert.Equal(new Rect(640 - 72, 360 - 144, 144, 288), Round(quad.bounds));
        // Two opposite corners are enough to fix the range and direction of both axes. With flipX,
        // u runs from 0.5 down to 0, not from 1, which would show the other half of the texture.
        Assert.Equal(new Vector2(u0, v0), quad.v0.uv); // bottom-left corner
        Assert.Equal(new Vector2(u2, v2), quad.v2.uv); // top-right corner
    }

    [Fact]
    public void NothingIsDrawnWithoutASpriteOrOutsideTheClipPlanes()
    {
        MakeCamera();
        var none = new SceneObject("None").AddComponent<SpriteRenderer>();
        // The camera stands at z = -10 looking towards positive z, so z = -20 lies behind it and z
        // = 2000 is 2010 units ahead, past the far plane.
        var behind = SpriteAt("Behind", new Texture2D(1, 1), new Vector3(0, 0, -20));
        var far = SpriteAt("Far", new Texture2D(1, 1), new Vector3(0, 0, 2000));

        QuadBatch.Collect();

        Assert.Empty(QuadBatch.lastFrameQuads);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), none.bounds);
        // One sprite comes into view while the other loses its image, so exactly one is left to
        // draw. This shows that the empty result above came from the positions.
        behind.transform.position = Vector3.Zero;
        far.sprite = null;
        Assert.Equal(1, QuadBatch.Collect());
    }

    [Fact]
    public void ASpritesTextureCoordinatesFollowItsTextureLoadingAnImageOfAnotherSize()
    {
        MakeCamera();
        var texture = new Texture2D(4, 4);
        var sr = SpriteAt("Sprite", texture, Vector3.Zero, pixelsPerUnit: 1, rect: new Rect(0, 0, 2, 4));
        QuadBatch.Collect();
        Assert.Equal(new Rect(0, 0, 0.5f, 1), sr.sprite!.uv);

        // The load changes the size of the same texture object from 4×4 to 8×16, and the sprite is
        // not created again. Its 2×4 pixel rectangle stays, so its share becomes 2/8 by 4/16, or
        // 0.25 each way.
        Assert.True(texture.LoadImage(new Texture2D(8, 16).EncodeToPNG()));
        QuadBatch.Collect();

        Assert.Equal(new Rect(0, 0, 0.25f, 0.25f), sr.sprite.uv);
        Assert.Equal(new Vector2(0.25f, 0.25f), Assert.Single(QuadBatch.lastFrameQuads).v2.uv);
    }

    /// <summary>
    /// An overload beside the inherited one for rectangles; the argument's type picks between them.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
